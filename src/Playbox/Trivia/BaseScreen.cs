using System.Collections;
using Playbox.Platform;

namespace Velmora;

/// <summary>
/// A trivia screen that opens popups one above the other, each over a darkening panel that takes the touches
/// meant for what lies beneath.
/// </summary>
public class BaseScreen : Component
{
    /// <summary>The dimming panel's opacity once faded in.</summary>
    public const float PanelOpacity = 0.859375f;
    public const float PanelFadeSeconds = 0.2f;

    /// <summary>Parent of the popups and their panels (set by the scene).</summary>
    public SceneObject? Canvas;
    public readonly Stack<SceneObject> currentPopups = new();
    public readonly Stack<SceneObject> currentPanels = new();

    /// <summary>The open popup on top, if any.</summary>
    public Popup? TopPopup => currentPopups.Count > 0 ? currentPopups.Peek().GetComponent<Popup>() : null;

    /// <summary>
    /// Opens the packaged popup template <paramref name="popupName"/> over a new panel; <paramref name="onOpened"/>
    /// gets the popup before it starts. A missing template or one without a <typeparamref name="T"/> is logged
    /// and leaves nothing behind.
    /// </summary>
    public T? OpenPopup<T>(string popupName, Action<T>? onOpened = null) where T : Popup
    {
        var canvas = Canvas ?? SceneObject;
        var template = Resources.Load<Template>(popupName);
        if (template == null)
        {
            Log.Warning($"Popup \"{popupName}\" not found.");
            return null;
        }
        var panel = Engine.CreateObject("Panel", canvas).Stretch();
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.Black.WithAlpha(0);
        var instance = Engine.Instantiate(template, canvas);
        var popup = instance.GetComponent<T>();
        if (popup == null)
        {
            Log.Warning($"Popup \"{popupName}\" is not a {typeof(T).Name}.");
            Engine.Destroy(instance);
            Engine.Destroy(panel);
            return null;
        }
        currentPanels.Push(panel);
        StartCoroutine(FadeIn(panelImage, PanelFadeSeconds));
        popup.ParentScreen = this;
        onOpened?.Invoke(popup);
        currentPopups.Push(instance);
        return popup;
    }

    /// <summary>Takes the topmost popup off the books and fades its panel out.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0) return;
        var popup = currentPopups.Pop();
        if (popup.IsDestroyed) return;
        if (currentPanels.Count == 0) return;
        var panel = currentPanels.Pop();
        var image = panel.GetComponent<Image>();
        if (image == null) { Engine.Destroy(panel); return; }
        // The panel stops blocking at once, so what lies beneath is usable while it fades.
        image.RaycastTarget = false;
        StartCoroutine(FadeOut(image, PanelFadeSeconds, () => Engine.Destroy(panel)));
    }

    public IEnumerator FadeIn(Image image, float seconds) => Fade(image, seconds, PanelOpacity, null);

    public IEnumerator FadeOut(Image image, float seconds, Action? onComplete = null) => Fade(image, seconds, 0f, onComplete);

    /// <summary>Opacity from where it is towards <paramref name="target"/>, one step a frame on game time.</summary>
    public static IEnumerator Fade(Image image, float seconds, float target, Action? onComplete)
    {
        float start = image.Color.A, t = 0;
        while (true)
        {
            if (t >= 1)
            {
                onComplete?.Invoke();
                yield break;
            }
            image.Color = image.Color.WithAlpha(start + (target - start) * t);
            yield return null;
            t += image.Engine.Time.deltaTime / seconds;
        }
    }
}
