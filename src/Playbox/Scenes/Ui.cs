namespace Playbox.Scenes;

/// <summary>Builds the house widgets; scene builders compose these so every screen looks like one product.</summary>
public static class Ui
{
    public static SceneObject Obj(Engine e, string name, SceneObject? parent) => e.CreateObject(name, parent);

    /// <summary>A root canvas with the background gradient and a "SafeArea" child, fitted by <see cref="CanvasHelper"/>.</summary>
    public static (SceneObject canvas, SceneObject safeArea) Canvas(Engine e, string name = "Canvas")
    {
        var canvas = e.CreateObject(name);
        canvas.AddComponent<Platform.UI.Canvas>();
        canvas.Stretch();
        var bg = Obj(e, "Background", canvas).Stretch();
        var img = bg.AddComponent<Image>();
        img.Color = Theme.BackgroundTop;
        img.GradientBottom = Theme.BackgroundBottom;
        img.RaycastTarget = false;
        var safe = Obj(e, "SafeArea", canvas).Stretch();
        canvas.AddComponent<CanvasHelper>();
        e.Ui.MinTextPixels = Theme.MinTextPixels;
        e.Ui.HoverDarken = Theme.HoverDarken;
        e.Ui.FocusRing = new FocusRing(Theme.FocusOuter, Theme.FocusInner, Theme.FocusWidth);
        return (canvas, safe);
    }

    /// <summary>
    /// A full-height column at most <see cref="Theme.ColumnWidth"/> wide, centred; in a landscape window it may grow
    /// to <paramref name="landscapeWidth"/>.
    /// </summary>
    public static SceneObject Column(Engine e, string name, SceneObject parent, float? landscapeWidth = null)
    {
        var col = Obj(e, name, parent);
        col.AnchorMin = new(0.5f, 0); col.AnchorMax = new(0.5f, 1); col.Pivot = new(0.5f, 0.5f);
        col.SizeDelta = new(Theme.ColumnWidth, 0);
        col.AnchoredPosition = Vector2.Zero;
        col.AddComponent<ColumnFit>().LandscapeWidth = landscapeWidth;
        return col;
    }

    public static Image Panel(SceneObject o, Color? color = null, float radius = Theme.PanelRadius, bool shadow = true)
    {
        var img = o.AddComponent<Image>();
        img.Color = color ?? Theme.Panel;
        img.CornerRadius = radius;
        if (shadow)
        {
            img.ShadowColor = Theme.Shadow;
            img.ShadowOffset = Theme.ShadowOffset;
            img.ShadowBlur = Theme.ShadowBlur;
        }
        return img;
    }

    public static Label Text(Engine e, string name, SceneObject parent, string text, float size = Theme.Body,
        Color? color = null, FontWeight weight = FontWeight.Bold, TextAlign align = TextAlign.Center)
    {
        var o = Obj(e, name, parent).Stretch();
        var l = o.AddComponent<Label>();
        l.Text = text; l.FontSize = size; l.Color = color ?? Theme.Text; l.Weight = weight; l.Align = align;
        return l;
    }

    public enum ButtonStyle { Primary, Secondary, Accent, Plain }

    /// <summary>A text link (a plain button): its label may use the whole cell, so a row of short links stays legible.</summary>
    public static Button Link(Engine e, string name, SceneObject parent, string text)
    {
        var b = Button(e, name, parent, text, ButtonStyle.Plain, fontSize: Theme.LinkText);
        b.SceneObject.Find("Text")!.Stretch(0, 8, 0, 8);
        return b;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(Engine e, string name, SceneObject parent, string text, ButtonStyle style = ButtonStyle.Primary,
        Color? accent = null, float fontSize = Theme.Body)
    {
        var o = Obj(e, name, parent);
        o.SizeDelta = new(600, Theme.ButtonHeight);
        var img = Panel(o, style switch
        {
            ButtonStyle.Primary => Theme.Primary,
            ButtonStyle.Secondary => Theme.Secondary,
            ButtonStyle.Accent => Theme.AccentFill(accent ?? Theme.Primary),
            _ => Color.Clear,
        }, Theme.ButtonRadius, shadow: style != ButtonStyle.Plain);
        if (style == ButtonStyle.Secondary) { img.OutlineWidth = 4; img.OutlineColor = Theme.SecondaryOutline; }
        if (style != ButtonStyle.Plain) img.ShadowOffset = new(0, 6);
        var b = o.AddComponent<Button>();
        var label = Text(e, "Text", o, text, fontSize, style switch
        {
            ButtonStyle.Secondary => Theme.SecondaryText,
            ButtonStyle.Accent => Theme.Text,
            ButtonStyle.Plain => Theme.TextOnBackground,
            _ => Theme.PrimaryText,
        });
        label.SceneObject.Stretch(24, 8, 24, 8);
        return b;
    }

    /// <summary>A round icon button with a picture (or a glyph when no picture is given).</summary>
    public static Button IconButton(Engine e, string name, SceneObject parent, Sprite? icon, string glyph = "", float size = Theme.IconButtonSize,
        Color? color = null, string? tooltip = null)
    {
        var o = Obj(e, name, parent);
        o.SizeDelta = new(size, size);
        var img = Panel(o, color ?? Theme.Secondary, size / 2);
        img.ShadowOffset = new(0, 6);
        var b = o.AddComponent<Button>();
        b.FocusRadius = size / 2;
        if (icon != null)
        {
            var pic = Obj(e, "Icon", o).Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
            var pi = pic.AddComponent<Image>();
            pi.Sprite = icon; pi.RaycastTarget = false;
        }
        else
        {
            var l = Text(e, "Text", o, glyph, size * 0.45f, Theme.SecondaryText);
            l.ShrinkToFit = false;
        }
        if (tooltip != null) Tip(o, tooltip);
        return b;
    }

    /// <summary>Words for a control that shows only a picture, on hover and on keyboard focus.</summary>
    public static Tooltip Tip(SceneObject o, string text)
    {
        var tip = o.GetComponent<Tooltip>() ?? o.AddComponent<Tooltip>();
        tip.Text = text; tip.FontSize = Theme.Caption; tip.Fill = Theme.TooltipFill; tip.TextColor = Theme.TooltipText;
        return tip;
    }

    /// <summary>A switch: a rounded track with a knob that slides to the right when on.</summary>
    public static Toggle Switch(Engine e, string name, SceneObject parent, bool on)
    {
        var o = Obj(e, name, parent);
        o.SizeDelta = new(168, 96);
        var track = Panel(o, Theme.Track, 48, shadow: false);
        var t = o.AddComponent<Toggle>();
        t.Track = track;
        t.FocusRadius = 48;
        var knob = Obj(e, "Knob", o);
        knob.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(36, 0), new(76, 76));
        var k = Panel(knob, Color.White, 38);
        k.ShadowBlur = 8; k.ShadowOffset = new(0, 3); k.RaycastTarget = false;
        t.Knob = knob;
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A read-only bar: a rounded track with a fill image (fill amount 0..1).</summary>
    public static (Slider slider, Image fill) Bar(Engine e, string name, SceneObject parent, Color fillColor)
    {
        var o = Obj(e, name, parent);
        o.SizeDelta = new(600, 40);
        Panel(o, Theme.Track, 20, shadow: false).RaycastTarget = false;
        var s = o.AddComponent<Slider>();
        s.ReadOnly = true; s.Interactable = false; s.PressScale = false;
        var fillObj = Obj(e, "Fill", o).Stretch();
        var fill = Panel(fillObj, fillColor, 20, shadow: false);
        fill.RaycastTarget = false;
        s.Fill = fill;
        s.SetValueWithoutNotify(0);
        return (s, fill);
    }

    /// <summary>A window: a full-size object that dims nothing and holds a centred white card.</summary>
    public static (SceneObject window, SceneObject card) Window(Engine e, string name, SceneObject parent, string title, float cardHeight = 1400,
        string columnName = "Column")
    {
        var w = Obj(e, name, parent).Stretch();
        // Dims the menu underneath and keeps its controls from taking clicks meant for the window.
        Dimmer(e, w);
        var col = Column(e, columnName, w);
        var card = Obj(e, "Card", col);
        Layout.MiddleRow(card, cardHeight, Theme.Margin);
        // A short landscape canvas shows the whole window a little smaller.
        col.AddComponent<HeightFit>().Height = cardHeight;
        Panel(card);
        var t = Text(e, "Title", card, title, Theme.WindowTitle);
        // Clear of the close control at the top right.
        Layout.Row(t.SceneObject, Theme.Margin, 140, Theme.Margin + 100);
        w.AddComponent<WindowFade>();
        return (w, card);
    }

    /// <summary>A dimming panel behind popups: black at the house opacity, catching clicks.</summary>
    public static Image Dimmer(Engine e, SceneObject parent)
    {
        var d = Obj(e, "Dim", parent).Stretch(-4000, -4000, -4000, -4000);
        var img = d.AddComponent<Image>();
        img.Color = Theme.Dim;
        return img;
    }

    public static Sprite? Picture(Engine e, string name) => e.Resources.Load<Sprite>(name);
}
