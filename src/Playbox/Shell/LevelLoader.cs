using System.Collections;

namespace Playbox.Shell;

/// <summary>The boot screen: probes the content storage, then loads the main scene behind a progress bar.</summary>
public sealed class LevelLoader : Component
{
    public Slider? slider;
    public Label? loadingText;
    public bool isConnected;
    /// <summary>The probe address: the base address of the content storage (a setting).</summary>
    public string apiUrl = "";

    /// <summary>How long the boot screen waits unseen for the probe and the menu's load: when both end sooner, it never shows.</summary>
    public const double UnseenSeconds = 0.15;

    protected override void Start()
    {
        Engine.HoldDrawing(UnseenSeconds);
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        var probe = Engine.Http.GetText(apiUrl);
        // The menu's pictures decode while the probe is out: the menu is what a good answer leads to.
        Scenes.Prepare(1);
        yield return probe;
        if (!probe.Success)
        {
            if (loadingText != null) loadingText.Text = "No internet connection";
            Engine.ReleaseDrawing();
            isConnected = false;
            Log.Info("Internet connection unavailable");
            Log.Info(probe.Error ?? "");
            yield break;
        }
        if (loadingText != null) loadingText.Text = "LOADING";
        isConnected = true;
        var load = Scenes.LoadSceneAsync(1);
        if (load == null) yield break;
        while (!load.IsDone)
        {
            if (slider != null) slider.Value = ProgressToSlider(load.Progress);
            yield return null;
        }
    }

    /// <summary>A progress of 0.9 already fills the bar: the last tenth is the scene being shown.</summary>
    public static float ProgressToSlider(float progress) => Math.Clamp(progress / 0.9f, 0, 1);
}
