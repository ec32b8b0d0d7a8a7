/*
 * Keeps the player's session, document and downloaded game content in step with the cloud service.
 * Sign-in methods end in continuations on worker threads that set volatile fields; Update sees
 * IsLoggedIn, writes the player's document once and raises HasInitialized. Later score and profile
 * saves go through Write, which tracks their outcome, and Update also drives the resending of a
 * failed score upload. Start reads three content catalogues, and a coroutine for each entry
 * fetches its file and hands the result to GameManager.
 */
using System.Collections;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Cloud;

/// <summary>
/// The app-wide cloud object: sign-in, the player's document and score uploads, and the content downloads.
/// Sign-in completions run on worker threads and only set plain fields; the per-frame step does the rest.
/// </summary>
public sealed class FirebaseRequestManager : Component
{
    public AuthService? firebaseAuth;
    public CloudUser? firebaseUser;
    public DocumentDatabase? firestoreDatabase;
    /// <summary>Base address of the content storage, ending in "/" (a setting).</summary>
    public string storageUrl = "";
    public User user = new("", "");
    public ScoreManager? scores;
    /// <summary>
    /// Nicknames treated as taken. Start replaces the list with an empty one, and AddTakenNicknames
    /// fills it.
    /// </summary>
    public List<string> userList = new();
    public AccessToken? aToken;
    /// <summary>
    /// Key of the player's document in "UsersTable". Null means no key is known, and the methods
    /// that read or write the document then leave the service alone. Volatile because a sign-in
    /// sets it on a worker thread and Update reads it on the main one.
    /// </summary>
    public volatile string? userID;
    public Component? rankingManager;
    public bool hasRunRankScript;
    private volatile bool isLoggedIn;
    public bool IsLoggedIn { get => isLoggedIn; set => isLoggedIn = value; }
    /// <summary>
    /// Raised by Update once the first document write has been started, not when it lands;
    /// WritesConfirmed and WritesFailed tell the outcome.
    /// </summary>
    public bool HasInitialized;
    /// <summary>Signed in, or a signed-in account restored: the player's document is on the service.</summary>
    public bool IsOnline => HasInitialized || firebaseUser != null;
    public bool updateAvailable, hasRunCheckUpdate;
    public string? authCode;

    /// <summary>Nicknames the rankings have shown (fed by the ranking download).</summary>
    public HashSet<string> rankingNicknames = new(StringComparer.Ordinal);

    public static FirebaseRequestManager? Instance => Engine.CurrentOrNull?.GetStatic<FirebaseRequestManager>();

    /// <summary>The resource template of the ranking data object, made the first time the ranking window shows.</summary>
    public const string RankingPrefab = "RankingPrefab";

    /// <summary>Makes the ranking data object when no "RankingPrefab" template is registered; kept per engine (the calling thread's).</summary>
    public static Func<Engine, Component?>? CreateRankingObject { get => RankingHooks.Current?.Create; set { if (RankingHooks.Current is { } h) h.Create = value; } }

    /// <summary>Finds the ranking window's manager when it is no <see cref="IRankingManager"/>; per engine like <see cref="CreateRankingObject"/>.</summary>
    public static Func<SceneObject, Component?>? FindRankingManager { get => RankingHooks.Current?.Find; set { if (RankingHooks.Current is { } h) h.Find = value; } }

    protected override void Awake()
    {
        // A second copy stops here and takes no database; the flag leaves the object it sits on
        // alive.
        if (!SingleInstance.Claim(this, destroyObjectOfCopy: false)) return;
        firestoreDatabase = Engine.Cloud.Database;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(this);
        // Without this the auth service would keep calling into a destroyed component. The field
        // is still null when Start never ran.
        if (firebaseAuth != null) firebaseAuth.StateChanged -= AuthStateChanged;
    }

    protected override void Start()
    {
        firebaseAuth = Engine.Cloud.Auth;
        firebaseAuth.StateChanged += AuthStateChanged;
        // Called once by hand so that an account already restored before the subscription is
        // picked up without waiting for a change.
        AuthStateChanged();
        hasRunRankScript = false;
        user = new User(Prefs.GetString("PlayerName"), Prefs.GetString("Nickname"));
        scores = new ScoreManager(Prefs, GameTable.Of(Engine));
        userList = new List<string>();
        // The key check leaves userID null when nothing was stored, which is what the document
        // methods test for.
        if (Prefs.HasKey("user_id")) userID = Prefs.GetString("user_id");
        DownloadImagesData();
        DownloadCSVData();
        DownloadCSVWords();
    }

    protected override void Update()
    {
        // Passes once per component: the worker thread raises IsLoggedIn, and HasInitialized then
        // closes the gate. The work waits for this step because it uses the preferences and the
        // engine, which belong to the main thread.
        if (IsLoggedIn && !HasInitialized)
        {
            InitializeUserFields();
            if (userID != null) Prefs.SetString("user_id", userID);
            HasInitialized = true;
        }
        KeepOrSendPendingScores();
        RankingHooks.Of(Engine).Watch(this);
    }

    private void AuthStateChanged()
    {
        var current = firebaseAuth?.CurrentUser;
        // Repeated notifications for the same user end here. This also covers a credential sign-in
        // that has already stored the current user itself.
        if (current == firebaseUser) return;
        bool signedIn = current != null;
        if (!signedIn && firebaseUser != null) Log.Info("Signed Out.");
        firebaseUser = current;
        if (signedIn) Log.Info("Signed In: " + current!.DisplayName);
    }

    // ---- sign-in

    public void AnonLogin()
    {
        // The service and the log are taken into locals on the calling thread, so the
        // continuation, which runs on the thread pool, need not go through Engine.
        var auth = Engine.Cloud.Auth;
        var log = Log;
        auth.SignInAnonymouslyAsync().ContinueWith(t =>
        {
            if (!Report(t, log, "SignInAnonymouslyAsync")) return;
            var u = t.Result;
            userID = u.UserId;       // the id must be visible before the flag
            IsLoggedIn = true;
            log.Info($"User signed in successfully: {u.DisplayName} ({u.UserId})");
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs as a chain of callbacks: Init if needed, InitCallback, FacebookAuth, AuthCallback, then
    /// FacebookToFirebase, which trades the Facebook token for a cloud sign-in. An SDK that is
    /// already initialised skips the first two.
    /// </summary>
    public void FacebookLogin()
    {
        var fb = Engine.Facebook;
        if (fb.IsInitialized) { fb.ActivateApp(); FacebookAuth(); }
        else fb.Init(InitCallback);
    }

    private void InitCallback()
    {
        var fb = Engine.Facebook;
        if (fb.IsInitialized) { fb.ActivateApp(); FacebookAuth(); }
        else Log.Info("Failed to Initialize the Facebook SDK");
    }

    private void FacebookAuth() =>
        Engine.Facebook.LogInWithReadPermissions(new[] { "public_profile", "email" }, AuthCallback);

    private void AuthCallback(LoginResult result)
    {
        var fb = Engine.Facebook;
        if (fb.IsLoggedIn && fb.CurrentAccessToken != null)
        {
            aToken = fb.CurrentAccessToken;
            Log.Info(aToken.UserId);
            foreach (var perm in aToken.Permissions) Log.Info(perm);
            FacebookToFirebase(aToken.TokenString);
        }
        else
        {
            Log.Info("User cancelled login");
        }
    }

    /// <summary>
    /// With both flags off, firebaseUser is left to AuthStateChanged, and this sign-in does not set
    /// off the first document write in Update.
    /// </summary>
    private void FacebookToFirebase(string token) =>
        CredentialSignIn(new FacebookCredential(token), "SignInWithCredentialAsync", setLoggedIn: false, takeCurrentUser: false);

    public void GooglePlayLogin() => PlayGamesSignIn(PlayGamesRequest.ServerAuthCode, "Google Play Games authentication failed",
        pg => pg.GetServerAuthCode(), code => new PlayGamesCredential(code), setLoggedIn: false);

    public void GoogleLogin() => PlayGamesSignIn(PlayGamesRequest.IdToken, "Google authentication failed",
        pg => pg.GetIdToken(), token => new GoogleCredential(token, null), setLoggedIn: true);

    /// <summary>Configure, initialise and activate the plugin, authenticate, then sign in with what it handed over.</summary>
    private void PlayGamesSignIn(PlayGamesRequest request, string failure, Func<IPlayGamesPlatform, string?> code,
        Func<string, Credential> credential, bool setLoggedIn)
    {
        var pg = Engine.PlayGames;
        pg.Configure(request, forceRefresh: false);
        pg.Initialize();
        pg.Activate();
        pg.Authenticate(ok =>
        {
            if (!ok) { Log.Info(failure); return; }
            // Read only after authentication has succeeded. Holds whatever the request asked for:
            // a server auth code for GooglePlayLogin, an ID token for GoogleLogin.
            authCode = code(pg);
            CredentialSignIn(credential(authCode ?? ""), "SignInWithCredentialAsync", setLoggedIn, takeCurrentUser: true);
        });
    }

    /// <summary>
    /// Last step shared by the Facebook and both Google sign-ins. setLoggedIn lets Update start the
    /// first document write; takeCurrentUser stores the user at once instead of leaving it to
    /// AuthStateChanged.
    /// </summary>
    private void CredentialSignIn(Credential credential, string what, bool setLoggedIn, bool takeCurrentUser)
    {
        var auth = Engine.Cloud.Auth;
        var log = Log;
        auth.SignInWithCredentialAsync(credential).ContinueWith(t =>
        {
            if (!Report(t, log, what)) return;
            var u = t.Result;
            if (takeCurrentUser) firebaseUser = auth.CurrentUser;
            if (setLoggedIn) IsLoggedIn = true;
            log.Info($"User signed in successfully: {u.DisplayName} ({u.UserId})");
            user.username = u.DisplayName;
        }, TaskScheduler.Default);
    }

    /// <summary>Logs a cancelled or failed sign-in; true when it succeeded.</summary>
    private static bool Report(Task<CloudUser> t, Log log, string what)
    {
        // Tested before IsFaulted because a cancellation may also arrive as a CloudException
        // inside a faulted task, and would otherwise be logged as an error. Callers read t.Result
        // only after a true return, since it throws for a failed or cancelled task.
        if (t.IsCanceled || t.Exception?.GetBaseException() is CloudException { Cancelled: true })
        {
            log.Error($"{what} was canceled.");
            return false;
        }
        if (t.IsFaulted)
        {
            log.Error($"{what} encountered an error: {t.Exception!.GetBaseException().Message}");
            return false;
        }
        return true;
    }

    public void AppleLogin() { }
    public void Signout() { }

    // ---- the player's document

    private Dictionary<string, object?> ScoreFields()
    {
        // Created on demand as well as in Start, so scores can be saved before Start has run. The
        // result is a fresh dictionary, so callers can add fields without touching the
        // ScoreManager's own.
        scores ??= new ScoreManager(Prefs, GameTable.Of(Engine));
        scores.UpdateScores();
        return scores.Scores.ToDictionary(kv => kv.Key, kv => (object?)kv.Value, StringComparer.Ordinal);
    }

    private void InitializeUserFields()
    {
        if (userID == null) { Log.Info("No document key is known yet; the player document is not written."); return; }
        var fields = new Dictionary<string, object?>
        {
            ["Username"] = Prefs.GetString("PlayerName"),
            ["Nickname"] = Prefs.GetString("Nickname"),
        };
        // Scores are laid over the profile fields, and ReadThenMergeAsync later lays the document
        // parts' fields over both, so the last writer of a shared key wins.
        foreach (var (k, v) in ScoreFields()) fields[k] = v;
        var doc = Engine.Cloud.Database.Collection("UsersTable").Document(userID);
        // Merged rather than set, after reading what the player's other devices wrote there: a replacing write would drop it.
        Write(PlayerDocumentParts.Of(Engine).ReadThenMergeAsync(Engine, doc, fields));
    }

    /// <summary>Hands the player's document as the service keeps it to the parts that read it; nothing without a signed-in player.</summary>
    public void ReadPlayerDocument(Action? then = null)
    {
        // The callback runs on either path: at once, inside this call, without a session, or later
        // on the main thread after the read, even a failed one. Callers must cope with both
        // timings.
        if (userID == null || !HasInitialized) { then?.Invoke(); return; }
        PlayerDocumentParts.Of(Engine).Read(Engine, Engine.Cloud.Database.Collection("UsersTable").Document(userID), then);
    }

    public void SaveScoreDataFirestore()
    {
        scores ??= new ScoreManager(Prefs, GameTable.Of(Engine));
        scores.UpdateScores();
        if (userID == null) { Log.Info("Scores are kept on this device: no player document yet."); return; }
        Write(Engine.Cloud.Database.Collection("UsersTable").Document(userID).UpdateAsync(PlayerDocumentParts.Of(Engine).With(ScoreFields())), scoreUpload: true);
    }

    /// <summary>A score upload the service could not take, kept and sent again once a session is back.</summary>
    public readonly PendingScoreUpload pendingScores = new();

    private void KeepOrSendPendingScores()
    {
        // Called every frame, even offline, because Step also moves the outcome left by a worker
        // thread into the preferences. Say an upload fails with 503 while signed in: Step stores
        // the mark and returns false, and only after the session has gone and come back, or at the
        // next start, does it return true, once per run. A 400 leaves no mark.
        if (pendingScores.Step(Prefs, userID != null && firebaseAuth?.CurrentUser != null))
        {
            Log.Info("Sending the scores a failed upload left behind.");
            SaveScoreDataFirestore();
        }
    }

    /// <returns>The write's outcome (its failure, or null), or null when there is no document to write yet.</returns>
    public Task<Exception?>? SaveProfileDataFirestore()
    {
        if (userID == null || !IsOnline) { Log.Info("The profile is kept on this device: no player document yet."); return null; }
        // Names only the two profile fields, so the scores already in the document stay as they
        // are.
        return Write(Engine.Cloud.Database.Collection("UsersTable").Document(userID).UpdateAsync(new Dictionary<string, object?>
        {
            ["Username"] = Prefs.GetString("PlayerName"),
            ["Nickname"] = Prefs.GetString("Nickname"),
        }));
    }

    /// <summary>Nicknames seen in the rankings are taken, except the player's own.</summary>
    public void AddTakenNicknames(IEnumerable<string> nicknames)
    {
        var own = Prefs.GetString("Nickname");
        // The comparison is exact, case included. With own nickname "Fox", the input "Fox", "Owl",
        // "Owl", "fox" and a blank adds "Owl" and "fox".
        foreach (var n in nicknames)
            if (!string.IsNullOrWhiteSpace(n) && n != own && !userList.Contains(n)) userList.Add(n);
    }

    /// <summary>
    /// Overwrites the user in memory with what the device keeps, including a username that a
    /// credential sign-in put there.
    /// </summary>
    public void LoadProfileData()
    {
        user.username = Prefs.GetString("PlayerName");
        user.nickname = Prefs.GetString("Nickname");
    }

    public int WritesConfirmed => writes?.Confirmed ?? 0;
    public int WritesFailed => writes?.Failed ?? 0;
    private PlayerDocumentWrites? writes;

    /// <summary>Writes of the player's document still waiting for their outcome.</summary>
    public int WritesInFlight => writes?.InFlight ?? 0;

    /// <summary>
    /// The tracker is made on the first write and reused, so its counts run over the component's
    /// life and read as 0 before it exists. It shares pendingScores, whose outcome
    /// KeepOrSendPendingScores picks up.
    /// </summary>
    private Task<Exception?> Write(Task write, bool scoreUpload = false) => (writes ??= new PlayerDocumentWrites(Engine, pendingScores)).Track(write, scoreUpload);

    // ---- content

    public void DownloadImagesData() => ReadCatalogue("Images", doc =>
    {
        var name = doc["Name"]?.ToString() ?? "";
        // An entry without a Url is skipped. The Url is a path relative to storageUrl, whose
        // closing slash joins the two.
        if (doc["Url"] is { } url) StartCoroutine(DownloadTexture(storageUrl + url, name));
    });

    public void DownloadCSVData() => ReadCatalogue("TriviaQuiz", doc =>
    {
        var name = doc["Name"]?.ToString() ?? "";
        if (doc["Url"] is { } url) StartCoroutine(DownloadCSV(storageUrl + url, name));
    });

    public void DownloadCSVWords() => ReadCatalogue("WordGames", doc =>
    {
        // The overload without a name treats the file as a word list; the one with a name sorts it
        // into a quiz type.
        if (doc["Url"] is { } url) StartCoroutine(DownloadCSV(storageUrl + url));
    });

    private void ReadCatalogue(string collection, Action<DocumentSnapshot> each)
    {
        // Continues on the main thread because the entry handlers start coroutines. If the read
        // fails no handler runs, so the content lists stay as they were. The exception is null for
        // a cancelled task, hence the null-conditional access.
        Engine.Cloud.Database.Collection(collection).GetSnapshotAsync().ContinueWithOnMainThread(Engine, t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Warning($"Reading the {collection} catalogue failed: {t.Exception?.GetBaseException().Message}");
                return;
            }
            foreach (var doc in t.Result.Documents) each(doc);
        });
    }

    private IEnumerator DownloadTexture(string path, string imageName)
    {
        var req = Engine.Http.GetTexture(path);
        yield return req;
        if (!req.Success || req.Texture == null)
        {
            Log.Info(req.Error ?? "Picture download failed");
            yield break;
        }
        // Looked up after the wait, since the manager may have come or gone during the download;
        // without one the picture is dropped.
        var gm = GameManager.Instance;
        if (gm == null) yield break;
        var texture = req.Texture;
        texture.Name = imageName;
        gm.slidingPuzzleTextures.Add(texture);
        // The rectangle covers the whole picture. One sprite object goes into both the matching
        // and the memory list, and its texture into the sliding list, so a change to either shows
        // in more than one game.
        var sprite = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero, imageName);
        gm.matchingGameSprites.Add(sprite);
        gm.memoryGameSprites.Add(sprite);
        Log.Info("Success");
    }

    private IEnumerator DownloadCSV(string path, string csvType)
    {
        var req = Engine.Http.GetText(path);
        yield return req;
        if (!req.Success) { Log.Info(req.Error ?? "Download failed"); yield break; }
        Log.Info("Success: " + csvType + "Data: " + req.Text);
        // The whole text went to the log file; the console gets its size: the lines after the header that hold anything.
        int lines = (req.Text ?? "").Split('\n').Skip(1).Count(line => line.TrimEnd('\r').Length > 0);
        // For example, "head\r\nq1\r\n\r\n" splits into four pieces; the header is skipped, the
        // bare "\r" and the empty tail do not count, and the result is 1.
        Log.Lifecycle($"{csvType}: {lines} question lines downloaded");
        var gm = GameManager.Instance;
        if (gm == null) yield break;
        // A catalogue name that matches no case is downloaded and logged but stored nowhere. A
        // repeated name replaces the earlier text.
        switch (csvType)
        {
            case "SingleQuestions": gm.singleQuestionCSV = req.Text; break;
            case "MultipleQuestions": gm.multipleQuestionCSV = req.Text; break;
            case "TrueFalseQuestions": gm.trueFalseCSV = req.Text; break;
        }
    }

    private IEnumerator DownloadCSV(string path)
    {
        var req = Engine.Http.GetText(path);
        yield return req;
        if (!req.Success) { Log.Info(req.Error ?? "Download failed"); yield break; }
        Log.Info("Data: " + req.Text);
        // Splitting a blank text still yields one piece, which would join the word list as a blank
        // word.
        if (string.IsNullOrWhiteSpace(req.Text)) { Log.Warning($"Word list {path} is empty; skipped."); yield break; }
        CSVToStringArray(req.Text);
    }

    /// <summary>Splits at every comma, keeping pieces exactly as found, and appends them to the word list.</summary>
    public void CSVToStringArray(string text)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // Only commas separate, so "a,b\nc,d" gives "a", "b\nc" and "d". Nothing is cleared or
        // compared first: loading the same text twice lists its words twice.
        gm.wordGames.AddRange(text.Split(','));
    }

    public void CheckUpdateVersion()
    {
        Engine.Cloud.Database.Collection("Updates").Document("Update").GetSnapshotAsync().ContinueWithOnMainThread(Engine, t =>
        {
            if (!t.IsCompletedSuccessfully || !t.Result.Exists)
            {
                Log.Warning("Couldn't connect or smth");
                hasRunCheckUpdate = true;
                return;
            }
            var version = t.Result["Version"]?.ToString() ?? "";
            // Any difference counts, not just a newer version. The new value is stored at once, so
            // a later check against the same published version no longer raises updateAvailable.
            if (version != Prefs.GetString("Version"))
            {
                Prefs.SetString("Version", version);
                updateAvailable = true;
            }
            // Raised last, and on the failure path too, so whoever waits for it finds
            // updateAvailable already settled and never waits forever on a failed read.
            hasRunCheckUpdate = true;
        });
    }
}
