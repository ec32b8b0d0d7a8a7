/*
 * Composes the app with a probe module, or with a ranking hook set in code, and counts how often
 * the ranking object is made. The shipped progress module is left out throughout, so that the
 * count belongs to the test alone. Each test then starts a second app in the same process, after
 * disposing the first, to show that templates, buttons and hooks do not carry over.
 */
using Playbox.Cloud;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Kit;

/// <summary>A module given to the composition root fills the main scene and the ranking hooks of its own engine only.</summary>
public class ModuleTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private sealed class Ranking : Component, IRankingManager { }

    private sealed class ProgressProbe : IAppModule
    {
        /// <summary>
        /// Goes up each time the template is run, not when it is registered.
        /// </summary>
        public int Made;

        /// <summary>
        /// Registering under the RankingPrefab name is what lets the app find the template; the
        /// lambda runs only when an object is made from it.
        /// </summary>
        public void CreateAppObjects(Engine e, AppSettings settings) =>
            e.Resources.Register(new Template(FirebaseRequestManager.RankingPrefab, (eng, parent) => { Made++; return eng.CreateObject("FirebasePrefab", parent); }));

        public void ExtendMainScene(Engine e, MainSceneObjects main)
        {
            main.RankingBody.AddComponent<Ranking>();
            Ui.IconButton(e, "ProbeButton", main.IconRow, null, "?", Theme.IconButtonSize).OnClick.AddListener(() => main.Open(WindowRole.Ranking));
        }
    }

    [Fact]
    public void A_module_adds_a_menu_button_and_the_ranking_object_is_made_once_from_its_template()
    {
        var probe = new ProgressProbe();
        // Without the shipped progress module, so the probe is the only one to fill the ranking hooks.
        var withoutProgress = PlayboxGame.Modules.Where(m => m is not Playbox.Progress.ProgressModule).ToArray();
        using (var app = TestApp.AtMenu(service, modules: withoutProgress.Append(probe)))
        {
            if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
            var row = app.Engine.Find("IconButtons")!;
            // The probe is the last module in the list, and its button comes last in the row.
            Assert.Equal(new[] { "MuteButton", "TrophiesButton", "RankingButton", "StatisticsButton", "DailyButton", "ProbeButton" }, row.Children.Select(c => c.Name));
            // Starting the app and reaching the menu must not make the ranking object; the first
            // opening does.
            Assert.Equal(0, probe.Made);

            app.Host.Click("ProbeButton");
            app.Host.Frames(2);
            Assert.True(app.Active(MenuPaths.Ranking));
            Assert.Equal(1, probe.Made);
            Assert.IsType<Ranking>(FirebaseRequestManager.Instance!.rankingManager);

            app.Host.Click(MenuPaths.RankingClose);
            // Opening the window again, now by the shipped button, must reuse the object, so the
            // count stays at 1.
            app.Host.Click("RankingButton");
            app.Host.Frames(2);
            Assert.Equal(1, probe.Made);
        }

        using var plain = TestApp.AtMenu(service, modules: withoutProgress);
        Assert.Null(plain.Engine.Resources.Load<Template>(FirebaseRequestManager.RankingPrefab));
        Assert.Null(plain.Engine.FindAny("ProbeButton"));
    }

    /// <summary>The shipped modules less the one that registers the ranking template.</summary>
    private static IEnumerable<IAppModule> WithoutRankingTemplate => PlayboxGame.Modules.Where(m => m is not Playbox.Progress.ProgressModule);

    [Fact]
    public void The_ranking_hooks_set_in_code_belong_to_their_engine()
    {
        int made = 0;
        using (var app = TestApp.AtMenu(service, modules: WithoutRankingTemplate))
        {
            if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
            // Returning null gives the app no ranking object; the test needs only the count of
            // calls.
            FirebaseRequestManager.CreateRankingObject = e => { made++; return null; };
            app.Host.Click("RankingButton");
            app.Host.Frames(2);
            Assert.Equal(1, made);
        }
        using var other = TestApp.AtMenu(service, modules: WithoutRankingTemplate);
        // The hook is reached through a static member, yet it must read null once another engine
        // is running.
        Assert.Null(FirebaseRequestManager.CreateRankingObject);
        if (other.Active("IntroContent")) other.Host.Click("IntroContinueButton");
        other.Host.Click("RankingButton");
        other.Host.Frames(2);
        Assert.Equal(1, made);
    }
}
