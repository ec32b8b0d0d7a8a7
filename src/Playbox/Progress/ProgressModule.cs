using Playbox.Cloud;
using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// The trophies and rankings: the cups, the row templates and the ranking data template as app resources, and the
/// contents of the main scene's trophy and ranking windows.
/// </summary>
public sealed class ProgressModule : IAppModule
{
    public static readonly string[] CupNames =
        { TrophyCatalogue.CupBronze, TrophyCatalogue.CupSilver, TrophyCatalogue.CupGold, TrophyCatalogue.CupInactive };

    void IAppModule.CreateAppObjects(Engine e, AppSettings settings)
    {
        foreach (var name in CupNames)
        {
            var path = Path.Combine(settings.ContentDir, "cups", name + ".png");
            var n = name;
            e.Resources.RegisterLazy(n, () => PictureFile.Load(path, e.Log) is { } t ? new Sprite(t, name: n) : null);
        }
        // The trophy notices watch the store across every scene, over the overlay the kit keeps for notices.
        var overlay = NoticeOverlay.Create(e).SceneObject;
        if (overlay.GetComponent<TrophyNotices>() == null) overlay.AddComponent<TrophyNotices>();
        e.Resources.Register(TrophyWindow.RowTemplate());
        e.Resources.Register(RankingWindow.RowTemplate());
        e.Resources.Register(new Template(FirebaseRequestManager.RankingPrefab, (eng, parent) =>
        {
            var o = eng.CreateObject("RankingPrefab", parent);
            o.AddComponent<FirebasePrefab>();
            return o;
        }));
    }

    void IAppModule.ExtendMainScene(Engine e, MainSceneObjects main)
    {
        TrophyWindow.Build(e, main);
        e.FindAny(MenuPaths.Trophies)?.AddComponent<TrophyFocus>();
        RankingWindow.Build(e, main);
    }
}
