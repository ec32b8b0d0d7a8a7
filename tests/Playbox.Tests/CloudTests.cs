/*
 * Runs the app in process against a real local service and checks what passes between them:
 * content downloads, sign-in, the player document, profile names and the update check. Most tests
 * open the app at the menu, act through clicks or the request manager, then wait on its counters
 * and flags, because requests finish some frames later. Results are read from the preferences, the
 * log or the service's own store. The class shares one service among its tests, so tests that stop
 * the service or need other content or rules start their own.
 */
using Playbox.Scenes;
using System.Text.Json;
using Playbox.Cloud;
using Playbox.Platform;
using Playbox.Server;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests;

public class CloudTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Reads the expected entries straight from the content folder, keyed by their id. The clone is
    /// needed because the elements belong to the document, which is disposed on return.
    /// </summary>
    private static Dictionary<string, JsonElement> Catalogue(string collection)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "catalogue.json")));
        return doc.RootElement.GetProperty(collection).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>
    /// Waits for the content by its results, in whatever order it arrives. The picture count comes
    /// from the catalogue, so adding a picture there needs no change here.
    /// </summary>
    private static void WaitForContent(TestApp app) =>
        app.Host.WaitUntil(() => GameManager.Instance is { } gm && gm.memoryGameSprites.Count == Catalogue("Images").Count
            && gm.wordGames.Count > 0 && gm.trueFalseCSV != null && gm.singleQuestionCSV != null && gm.multipleQuestionCSV != null,
            "all content", 30);

    [Fact]
    public void At_start_every_catalogue_file_is_downloaded_into_the_game_state()
    {
        using var app = new TestApp(service.Server.BaseAddress);
        WaitForContent(app);
        var gm = GameManager.Instance!;
        var images = Catalogue("Images");
        // Both sides are sorted because the catalogue's order is not required. The next two checks
        // are unsorted: the three picture lists must agree with each other in order.
        Assert.Equal(images.Values.Select(v => v.GetProperty("Name").GetString()).OrderBy(n => n), gm.memoryGameSprites.Select(s => s.Name).OrderBy(n => n));
        Assert.Equal(gm.memoryGameSprites.Select(s => s.Name), gm.matchingGameSprites.Select(s => s.Name));
        Assert.Equal(gm.memoryGameSprites.Select(s => s.Name), gm.slidingPuzzleTextures.Select(t => t.Name));
        Assert.All(gm.slidingPuzzleTextures, t => Assert.True(t.Width >= 512 && t.Width == t.Height));
        var words = File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "words.txt")).Split(',');
        Assert.Equal(words, gm.wordGames);
        Assert.Equal(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "questions", "TrueFalseQuestions.csv")), gm.trueFalseCSV);
        // Whole-line "Success" and the prefix "Success: " are different lines, so the two counts
        // do not overlap.
        Assert.Equal(images.Count, app.Engine.Log.Lines.Count(l => l.Text == "Success"));
        Assert.Equal(3, app.Engine.Log.Lines.Count(l => l.Text.StartsWith("Success: ")));
    }

    [Theory]
    [InlineData("apple,pear,plum", new[] { "apple", "pear", "plum" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a, b\n", new[] { "a", " b\n" })]
    public void Word_lists_split_at_every_comma_and_keep_pieces_as_found(string text, string[] words)
    {
        using var app = TestApp.AtMenu(service);
        var gm = GameManager.Instance!;
        // The menu start may already have filled the list, and the comparison below must see only
        // this text's words. For "a,,b" that is three entries with an empty one in the middle.
        gm.wordGames.Clear();
        FirebaseRequestManager.Instance!.CSVToStringArray(text);
        Assert.Equal(words, gm.wordGames);
    }

    [Fact]
    public void Anonymous_sign_in_writes_the_player_document_once_and_a_restart_keeps_the_same_player()
    {
        // Both runs below use this folder; the saved session in it is what lets the second run be
        // the same player.
        using var dir = new TempDir();
        string id;
        using (var app = TestApp.AtMenu(service, dir.Path))
        {
            app.Engine.Prefs.SetString("PlayerName", "Ann Lee");
            app.Engine.Prefs.SetString("Nickname", "annie");
            app.Engine.Prefs.SetInt("MemoryHighScore", 1500);
            app.Host.Click("PlayOnlineButton");
            app.Host.WaitUntil(() => FirebaseRequestManager.Instance!.HasInitialized, "the document write");
            // Two waits, because the flag for the document step and the service's confirmation are
            // separate signals.
            app.Host.WaitUntil(() => FirebaseRequestManager.Instance!.WritesConfirmed == 1, "the write confirmation");
            id = app.Engine.Prefs.GetString("user_id");
            Assert.NotEqual("", id);
            // A second sign-in in the same run does not write the document again.
            FirebaseRequestManager.Instance!.AnonLogin();
            // Gives an unwanted second write time to arrive before the counter is read.
            app.Host.Seconds(1);
            Assert.Equal(1, FirebaseRequestManager.Instance!.WritesConfirmed);
        }
        var doc = Sync.Wait(service.Server.Store.GetDocumentAsync("UsersTable", id))!;
        // The names and every score field of the table in use.
        Assert.Equal(ServiceFixture.TableScoreFields.Append("Nickname").Append("Username").Order(StringComparer.Ordinal),
            doc.Fields.Keys.Where(k => !k.StartsWith("Stats", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal));
        // Beside them, this device's statistics and the reset generation.
        Assert.Equal(2, doc.Fields.Keys.Count(k => k.StartsWith("Stats", StringComparison.Ordinal)));
        Assert.Equal("Ann Lee", doc.Fields["Username"]);
        Assert.Equal("annie", doc.Fields["Nickname"]);
        // Converted first, so the check is about the value and not about the number type the store
        // hands back.
        Assert.Equal(1500L, Convert.ToInt64(doc.Fields["MemoryHighScore"]));
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "playbox.log"));
        var session = File.ReadAllText(Path.Combine(dir.Path, "session.json"));
        using var cred = JsonDocument.Parse(session);
        // Long strings in the session file are treated as credentials and must not appear in the
        // log. The limit of 30 characters leaves out short values, which are not looked for.
        foreach (var p in cred.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 30) Assert.DoesNotContain(p.Value.GetString()!, log);
        // Unix file modes cannot be read on Windows, where the call throws. Elsewhere only the
        // owner may read and write the session.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir.Path, "session.json")));

        // Other tests add players to the shared service, so the count is compared before and after
        // and not with a fixed number.
        int players = Sync.Wait(service.Server.Store.GetCollectionAsync("UsersTable")).Count;
        using (var again = TestApp.AtMenu(service, dir.Path))
        {
            again.Host.WaitUntil(() => FirebaseRequestManager.Instance!.firebaseUser != null, "the restored sign-in");
            Assert.Equal(id, FirebaseRequestManager.Instance!.firebaseUser!.UserId);
            again.Host.Click("ProfileButton");
            again.Host.Click("Profile/PlaceholderProfile/Card/Body/PlayOnlineButton");
            // The counter belongs to this run and starts again at zero, so 1 means the restarted
            // app did write, and the unchanged player count shows it wrote to the existing
            // document.
            again.Host.WaitUntil(() => FirebaseRequestManager.Instance!.WritesConfirmed == 1, "the write");
            Assert.Equal(id, again.Engine.Prefs.GetString("user_id"));
        }
        Assert.Equal(players, Sync.Wait(service.Server.Store.GetCollectionAsync("UsersTable")).Count);
    }

    [Fact]
    public void A_score_upload_without_a_player_is_skipped_and_a_refused_write_is_a_warning_not_a_confirmation()
    {
        using var app = TestApp.AtMenu(service);
        var cloud = FirebaseRequestManager.Instance!;
        cloud.SaveScoreDataFirestore();
        // Checked without waiting a frame: the skip is decided before any request is sent.
        Assert.True(app.Engine.Log.Contains("no player document yet"));
        app.Host.Click("IntroContinueButton");
        app.Host.Click("ProfileButton");
        app.Host.Click("Profile/PlaceholderProfile/Card/Body/PlayOnlineButton");
        app.Host.WaitUntil(() => cloud.WritesConfirmed == 1, "the document write");
        // Points the next write at a document that is not the signed-in player's, which the
        // service answers with 403.
        cloud.userID = "someone-else";
        cloud.SaveScoreDataFirestore();
        app.Host.WaitUntil(() => cloud.WritesFailed == 1, "the refused write");
        Assert.Equal(1, cloud.WritesConfirmed);
        Assert.Contains(app.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Writing the player document failed: status 403"));
        // The request's authorization header must not leak into the log along with the failure.
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.Text.Contains("Bearer"));
    }

    [Fact]
    public void The_profile_keeps_names_as_typed_ignores_blanks_and_refuses_a_taken_nickname()
    {
        using var app = TestApp.AtMenu(service);
        app.Host.Click("IntroContinueButton");
        app.Host.Click("ProfileButton");
        const string body = "Profile/PlaceholderProfile/Card/Body/";
        app.Auto.ExpectText(body + "NameText", "Enter name");
        app.Auto.ExpectText(body + "NicknameText", "Enter nickname");
        var cloud = FirebaseRequestManager.Instance!;
        // Fills the local list of taken names, which is what refuses "Star" below without the
        // service. An exact match counts: "star" is accepted later on.
        cloud.AddTakenNicknames(new[] { "Star", "" });

        app.Host.Type(body + "NameInput", "   ");
        app.Host.Type(body + "NicknameInput", "Star");
        app.Host.Click(body + "SaveProfileButton");
        Assert.False(app.Engine.Prefs.HasKey("PlayerName"));
        Assert.False(app.Engine.Prefs.HasKey("Nickname"));
        app.Auto.ExpectText(body + "NicknameInput", "Username in use");
        Assert.True(app.Engine.Log.Contains("username already exists"));

        // The fields still hold the spaces and the "Username in use" notice, so they are emptied
        // for the typed text to be the whole value.
        app.Engine.FindAny(body + "NicknameInput")!.GetComponent<TextInput>()!.Text = "";
        app.Engine.FindAny(body + "NameInput")!.GetComponent<TextInput>()!.Text = "";
        app.Host.Type(body + "NameInput", "  Bo");
        app.Host.Type(body + "NicknameInput", "star");
        app.Host.Click(body + "SaveProfileButton");
        // The leading spaces stay: blank input is ignored, but other names are not trimmed.
        Assert.Equal("  Bo", app.Engine.Prefs.GetString("PlayerName"));
        Assert.Equal("star", app.Engine.Prefs.GetString("Nickname"));
        Assert.DoesNotContain("star", cloud.userList);
    }

    [Fact]
    public async Task Signed_in_Save_writes_the_nickname_at_once_says_how_it_went_and_takes_back_one_the_service_refuses()
    {
        // A service of its own, with unique nicknames switched on and "Star" already owned, so
        // that the refusal comes from the service and not from the local list.
        await using var ranking = await Progress.RankingService.StartAsync(uniqueNicknames: true);
        await ranking.AddPlayerAsync("Star", 100, 100, 100, 100, 100, 100);
        using var app = Progress.RankingWindowTests.Ada(ranking);
        var cloud = FirebaseRequestManager.Instance!;
        const string body = "Profile/PlaceholderProfile/Card/Body/";
        app.Host.Click("ProfileButton");
        var input = app.Engine.FindAny(body + "NicknameInput")!.GetComponent<TextInput>()!;
        // Reads the service's store directly, so it shows what really arrived and not what the app
        // believes it sent.
        async Task<object?> Stored() => (await ranking.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!))!.Fields["Nickname"];
        Assert.Equal("Ada", await Stored());

        app.Host.Type(body + "NicknameInput", "Ace");
        app.Auto.ExpectText(body + "NicknameCounter", "3/24");
        app.Host.Click(body + "SaveProfileButton");
        // The saving text must be there at once, and the saved text only after the service has
        // answered.
        app.Auto.ExpectText(body + "ProfileMessage", ProfileSettings.SavingText);
        app.Host.WaitUntil(() => app.Auto.TextOf(app.Engine.FindAny(body + "ProfileMessage")!) == ProfileSettings.SavedText, "Saved");
        Assert.Equal("Ace", await Stored());
        Assert.Equal("Ace", app.Engine.Prefs.GetString("Nickname"));

        // Another player's nickname: the service says it is taken, and the device keeps the one before.
        input.Text = "";
        app.Host.Type(body + "NicknameInput", "star");
        app.Host.Click(body + "SaveProfileButton");
        // The service refuses "star" although the owner wrote "Star", so letter case does not make
        // a nickname different here.
        app.Host.WaitUntil(() => input.Text == ProfileSettings.InUseText, "Username in use");
        Assert.Equal("Ace", app.Engine.Prefs.GetString("Nickname"));
        app.Auto.ExpectText(body + "NicknameText", "Ace");
        Assert.Equal("Ace", await Stored());

        // What the font cannot draw is refused as it is typed; the shared rules refuse the rest at Save.
        input.Text = "";
        // The emoji is two chars in a C# string and both must go: "Jo", emoji, "y" becomes "Joy".
        app.Host.Type(body + "NicknameInput", "Jo\U0001F600y");
        Assert.Equal("Joy", input.Text);
        app.Auto.ExpectText(body + "ProfileMessage", NicknameEntry.CannotShowText);
        input.Text = "Z\u0410ra";
        Assert.Equal("Zra", input.Text);
        // The soft hyphen is not dropped on entry like the characters above; it stays in the text
        // until Save refuses it.
        input.Text = "Jo\u00ADy";
        app.Host.Click(body + "SaveProfileButton");
        app.Auto.ExpectText(body + "ProfileMessage", "Nickname contains invisible or text-direction characters.");
        Assert.Equal("Ace", app.Engine.Prefs.GetString("Nickname"));
        // Text set from code is cut at the limit as well: 30 characters become 24.
        input.Text = new string('x', 30);
        app.Auto.ExpectText(body + "NicknameCounter", "24/24");

        // A name with an invisible character is refused with its reason, and nothing is saved.
        app.Engine.FindAny(body + "NameInput")!.GetComponent<TextInput>()!.Text = "Ada\u00ADLee";
        // This nickname is valid by itself. It still must not be saved, because Save checks both
        // fields before it stores either.
        input.Text = "Ace2";
        app.Host.Click(body + "SaveProfileButton");
        app.Auto.ExpectText(body + "ProfileMessage", "Name contains invisible or text-direction characters.");
        Assert.Equal("Ace", app.Engine.Prefs.GetString("Nickname"));
        Assert.False(app.Engine.Prefs.HasKey("PlayerName"));
    }

    /// <summary>
    /// A null text means the failure is no verdict on the nickname, as when the service is down.
    /// For bad_field the service's reason is shown without the code and the word "field", and with
    /// a full stop; other 400 reasons get a general sentence.
    /// </summary>
    [Theory]
    [InlineData(409, "nickname_taken: Username in use", "Username in use")]
    [InlineData(400, "bad_field: field Nickname contains a character that cannot be shown", "Nickname contains a character that cannot be shown.")]
    [InlineData(400, "bad_request: body is not JSON", "The service did not take this nickname.")]
    [InlineData(503, "unavailable", null)]
    [InlineData(0, "service unreachable: ConnectionError", null)]
    public void A_refused_profile_write_is_told_in_the_services_words(int status, string reason, string? shown)
    {
        Assert.Equal(shown, NicknameEntry.Refusal(new CloudException(status, reason)));
    }

    [Fact]
    public void Provider_chains_wait_for_each_step_and_a_cancelled_facebook_login_stops()
    {
        using var app = TestApp.AtMenu(service);
        var fb = new FakeFacebook();
        app.Engine.Facebook = fb;
        var cloud = FirebaseRequestManager.Instance!;
        cloud.FacebookLogin();
        // The fake calls back from Init immediately, so the whole chain up to the login dialog has
        // run before FacebookLogin returns.
        Assert.Equal(new[] { "init", "activate", "login" }, fb.Calls);
        // The dialog is still open, so half a second must pass without any cloud sign-in.
        app.Host.Seconds(0.5f);
        Assert.False(app.Engine.Log.Contains("SignInWithCredentialAsync"));
        fb.Finish(loggedIn: true);
        // An error is the expected end here: the log line proves that the chain reached the cloud
        // sign-in after the login finished.
        app.Host.WaitUntil(() => app.Engine.Log.Contains("SignInWithCredentialAsync encountered an error"), "the cloud sign-in attempt");
        Assert.True(app.Engine.Log.Contains("fb-user-1"));
        // The user id may be logged, the access token may not.
        Assert.False(app.Engine.Log.Contains("fb-token-secret"));

        var cancelled = new FakeFacebook();
        app.Engine.Facebook = cancelled;
        cloud.FacebookLogin();
        cancelled.Finish(loggedIn: false);
        app.Host.Seconds(0.5f);
        Assert.True(app.Engine.Log.Contains("User cancelled login"));
        // Still one, the attempt from the first login, so the cancelled one never reached the
        // cloud.
        Assert.Equal(1, app.Engine.Log.Count("SignInWithCredentialAsync encountered an error"));

        // On the desktop there is no Play Games: the chain ends at its first step.
        cloud.GooglePlayLogin();
        Assert.True(app.Engine.Log.Contains("Google Play Games authentication failed"));
    }

    /// <summary>
    /// The profile number is one more than the buttons in the profile's sign-in group: Android's 4
    /// means 3 children there, and LinuxPlayer's 1 means none.
    /// </summary>
    [Theory]
    [InlineData("LinuxPlayer", 1, 1)]
    [InlineData("Android", 3, 4)]
    [InlineData("IPhonePlayer", 4, 5)]
    public void Sign_in_buttons_fit_the_platform(string platform, int introButtons, int profileButtons)
    {
        using var app = new TestApp(service.Server.BaseAddress, platform: platform);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.Equal(introButtons, app.Engine.FindAny(MenuPaths.IntroSignIn)!.ChildCount);
        Assert.Equal(profileButtons - 1, app.Engine.FindAny(MenuPaths.ProfileSignIn)!.ChildCount);
    }

    [Fact]
    public void A_service_that_goes_away_mid_download_is_logged_and_the_next_start_uses_the_cached_catalogue()
    {
        using var dir = new TempDir();
        using var data = new TempDir();
        // This test stops its service, which would break the other tests if it were the shared
        // one.
        var server = Sync.Wait(PlayboxServer.StartAsync(new ServerOptions { ContentRoot = ServiceFixture.ContentDir, DataDir = data.Path, ScoreFields = ServiceFixture.TableScoreFields }));
        using (var app = new TestApp(server.BaseAddress, dir.Path))
        {
            var held = new FirstPictureOnly();
            app.Engine.Http.UseHandler(held);
            app.Host.WaitUntil(() => GameManager.Instance!.memoryGameSprites.Count > 0, "a first picture", 30);
            // The order matters: the service stops while the other pictures are held back, and
            // only then are they released, so they run into a dead address. Releasing first could
            // let more pictures through.
            Sync.Wait(server.StopAsync());
            held.Release();
            app.Host.WaitUntil(() => app.Engine.BackgroundWork == 0, "the downloads to end", 30);
            app.Host.Seconds(1);
            Assert.Single(GameManager.Instance!.memoryGameSprites);
            // Guards the check above: with a single picture in the catalogue, it would pass
            // without any download having failed.
            Assert.True(Catalogue("Images").Count > 1);
            Assert.Contains(app.Engine.Log.Lines, l => l.Text.Contains("Cannot connect") || l.Text.Contains("Connection lost") || l.Text.Contains("timeout"));
        }
        // Same data folder and same address as before, with nobody listening: the catalogue can
        // only come from the cache, and the app stays on the boot screen.
        using var offline = new TestApp(server.BaseAddress, dir.Path);
        offline.Host.WaitUntil(() => offline.Engine.Log.Contains("Images comes from the local cache"), "the cached catalogue", 30);
        offline.Host.WaitUntil(() => offline.Engine.Log.Contains("No internet connection") || offline.Engine.Log.Contains("Internet connection unavailable"), "the boot message", 30);
        offline.Auto.ExpectScene("Boot");
    }

    [Fact]
    public void Broken_content_is_logged_and_skipped_and_the_rest_still_arrives()
    {
        using var content = new TempDir();
        using var data = new TempDir();
        Directory.CreateDirectory(Path.Combine(content.Path, "pictures"));
        File.Copy(Path.Combine(ServiceFixture.ContentDir, "pictures", "apple.png"), Path.Combine(content.Path, "pictures", "apple.png"));
        File.WriteAllText(Path.Combine(content.Path, "pictures", "broken.png"), "this is not a picture");
        File.WriteAllText(Path.Combine(content.Path, "empty.txt"), "");
        File.WriteAllText(Path.Combine(content.Path, "words.txt"), "cat,dog");
        // One good picture sits beside an undecodable file, a missing file and an entry without a
        // Url, and an empty word file beside a good one. What must remain is one picture and two
        // words.
        File.WriteAllText(Path.Combine(content.Path, "catalogue.json"), """
            { "Images": { "a": { "Name": "Apple", "Url": "pictures/apple.png" }, "b": { "Name": "Broken", "Url": "pictures/broken.png" },
                          "c": { "Name": "Gone", "Url": "pictures/missing.png" }, "d": { "Name": "NoUrl" } },
              "WordGames": { "e": { "Url": "empty.txt" }, "w": { "Url": "words.txt" } } }
            """);
        var server = Sync.Wait(PlayboxServer.StartAsync(new ServerOptions { ContentRoot = content.Path, DataDir = data.Path, ScoreFields = ServiceFixture.TableScoreFields }));
        try
        {
            using var app = new TestApp(server.BaseAddress);
            app.Host.WaitUntil(() => app.Engine.Log.Contains("could not be decoded") && app.Engine.Log.Contains("is empty; skipped")
                && app.Engine.Log.Contains("404") && GameManager.Instance!.wordGames.Count == 2
                && GameManager.Instance.memoryGameSprites.Count == 1, "the downloads", 30);
            // Leaves time for anything surplus to arrive, since the wait ends as soon as the
            // expected counts are reached.
            app.Host.Seconds(0.5f);
            Assert.Equal(new[] { "Apple" }, GameManager.Instance!.memoryGameSprites.Select(s => s.Name));
            Assert.Equal(new[] { "cat", "dog" }, GameManager.Instance.wordGames);
        }
        finally
        {
            // Runs after the app is disposed, because the app's using lies inside the try, and
            // also when a check fails.
            Sync.Wait(server.StopAsync());
        }
    }

    [Fact]
    public void The_update_check_records_a_new_version_once()
    {
        using var app = TestApp.AtMenu(service);
        var cloud = FirebaseRequestManager.Instance!;
        cloud.CheckUpdateVersion();
        app.Host.WaitUntil(() => cloud.hasRunCheckUpdate, "the update check");
        Assert.True(cloud.updateAvailable);
        Assert.Equal("1.0.0", app.Engine.Prefs.GetString("Version"));
        // Both flags are cleared by hand: the first so that a stale true cannot be mistaken for a
        // new find, the second so that the wait below sees the second check finish. The version is
        // stored by now, so nothing new is found.
        cloud.updateAvailable = false; cloud.hasRunCheckUpdate = false;
        cloud.CheckUpdateVersion();
        app.Host.WaitUntil(() => cloud.hasRunCheckUpdate, "the second check");
        Assert.False(cloud.updateAvailable);
    }

    /// <summary>
    /// Stands in for the Facebook SDK and records the order of calls. Init completes at once, but a
    /// login stays open until the test calls Finish, which lets the test look at the state in
    /// between.
    /// </summary>
    private sealed class FakeFacebook : IFacebookSdk
    {
        private Action<LoginResult>? pending;
        private bool loggedIn;
        public List<string> Calls { get; } = new();
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn => loggedIn;
        public AccessToken? CurrentAccessToken => loggedIn ? new AccessToken("fb-token-secret", "fb-user-1", new[] { "public_profile", "email" }) : null;
        public void Init(Action onInitComplete) { Calls.Add("init"); IsInitialized = true; onInitComplete(); }
        public void ActivateApp() => Calls.Add("activate");
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) { Calls.Add("login"); pending = callback; }
        /// <summary>
        /// The state changes before the callback runs, so the callback already finds the token
        /// after a login. A false value is reported as a cancelled login with no error.
        /// </summary>
        public void Finish(bool loggedIn) { this.loggedIn = loggedIn; pending?.Invoke(new LoginResult(!loggedIn, null)); }
    }

    /// <summary>Lets the first picture through and holds the rest until released, so the service can go away between.</summary>
    private sealed class FirstPictureOnly() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Continuations run asynchronously so that Release returns at once and does not carry on
        /// the held requests on the test's own thread.
        /// </summary>
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int pictures;
        public void Release() => released.TrySetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Downloads may overlap, so the count is raised atomically and exactly one picture
            // request gets number 1. Requests for other paths are neither counted nor held, and a
            // cancelled request stops waiting.
            if (request.RequestUri!.AbsolutePath.Contains("/pictures/") && Interlocked.Increment(ref pictures) > 1)
                await released.Task.WaitAsync(ct);
            return await base.SendAsync(request, ct);
        }
    }
}
