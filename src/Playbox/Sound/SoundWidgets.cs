using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>The sound panels' widgets: a row with an icon, a label and a 0/1 slider drawn as the house switch.</summary>
public static class SoundWidgets
{
    public const float RowHeight = 150;
    /// <summary>A row with a caption line under its name.</summary>
    public const float CaptionedRowHeight = 200;
    private const float TextLeft = 150, TextRight = 230;
    private static readonly Color OffColor = Color.Hex("#B8B4CC");

    /// <summary>
    /// A row "<paramref name="name"/>Row" whose whole surface is a button that flips the slider
    /// "<paramref name="name"/>Slider" (0..1, whole numbers) inside it.
    /// </summary>
    public static Slider Row(Engine e, string name, SceneObject parent, string label, string icon, Color accent, float height = RowHeight,
        string? caption = null)
    {
        var row = Ui.Obj(e, name + "Row", parent);
        row.SizeDelta = new(0, height);
        Ui.Panel(row, Theme.RowPanel, Theme.PanelRadius, shadow: false);
        var button = row.AddComponent<Button>();
        button.FocusRadius = Theme.PanelRadius;

        var bubble = Ui.Obj(e, "Icon", row);
        bubble.Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(102, 102));
        Ui.Panel(bubble, accent.Lighten(0.72f), 51, shadow: false).RaycastTarget = false;
        var pic = Ui.Obj(e, "Picture", bubble).Stretch(18, 18, 18, 18).AddComponent<Image>();
        pic.Sprite = Ui.Picture(e, icon); pic.RaycastTarget = false;

        var text = Ui.Text(e, "Label", row, label, Theme.Body, Theme.Text, align: TextAlign.Left);
        if (caption == null) text.SceneObject.Stretch(TextLeft, 0, TextRight, 0);
        else
        {
            // The name over a line saying what the switch controls.
            Layout.Row(text.SceneObject, 22, 64, TextLeft, TextRight);
            var what = Ui.Text(e, "Caption", row, caption, Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
            Layout.Row(what.SceneObject, 90, height - 90 - 10, TextLeft, TextRight);
            what.VAlign = TextVAlign.Top; what.LineSpacing = 0.9f;
        }

        var slider = Switch(e, name + "Slider", row);
        slider.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-30, 0), new(168, 96));
        button.OnClick.AddListener(() => slider.Value = slider.Value >= slider.MaxValue ? slider.MinValue : slider.MaxValue);
        return slider;
    }

    /// <summary>A 0..1 whole-number slider that looks like the house switch: a track that turns green and a knob that slides.</summary>
    public static Slider Switch(Engine e, string name, SceneObject parent)
    {
        var o = Ui.Obj(e, name, parent);
        o.SizeDelta = new(168, 96);
        var track = Ui.Obj(e, "Track", o).Stretch();
        Ui.Panel(track, OffColor, 48, shadow: false).RaycastTarget = false;
        var fillObj = Ui.Obj(e, "Fill", o).Stretch();
        var fill = Ui.Panel(fillObj, Theme.Success, 48, shadow: false);
        fill.RaycastTarget = false;
        var knob = Ui.Obj(e, "Knob", o);
        knob.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(-36, 0), new(76, 76));
        var k = Ui.Panel(knob, Color.White, 38);
        k.ShadowBlur = 8; k.ShadowOffset = new(0, 3); k.RaycastTarget = false;

        var slider = o.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 1; slider.WholeNumbers = true;
        // The row's button takes the pointer and the focus; the slider holds the value.
        slider.Interactable = false; slider.PressScale = false;
        var look = o.AddComponent<SwitchLook>();
        look.slider = slider; look.fill = fill; look.knob = knob;
        return slider;
    }
}
