using Playbox.Scenes;

namespace Velmora;

/// <summary>The trivia's widgets in the house look: push buttons, toggle cards, popup cards and the screen frame.</summary>
public static class TriviaUi
{
    public static readonly Color Accent = Color.Hex("#FF5C9E");
    public const float PopupWidth = Theme.ColumnWidth - 2 * Theme.Margin;
    public const float AnswerHeight = 156;
    public const float ToggleHeight = 176;

    /// <summary>A rounded push button with a caption "Text"; a pressed button sinks (<see cref="FlatButton"/>).</summary>
    public static FlatButton Button(Engine e, string name, SceneObject parent, string text, Ui.ButtonStyle style = Ui.ButtonStyle.Primary,
        float fontSize = Theme.Body)
    {
        var o = Ui.Obj(e, name, parent);
        o.SizeDelta = new(600, Theme.ButtonHeight);
        var img = Ui.Panel(o, style switch
        {
            Ui.ButtonStyle.Primary => Theme.Primary,
            Ui.ButtonStyle.Accent => Accent,
            _ => Theme.Secondary,
        }, Theme.ButtonRadius);
        img.ShadowOffset = new(0, 6);
        if (style == Ui.ButtonStyle.Secondary) { img.OutlineWidth = 4; img.OutlineColor = Theme.SecondaryOutline; }
        var b = o.AddComponent<FlatButton>();
        b.Text = Ui.Text(e, "Text", o, text, fontSize, style switch
        {
            Ui.ButtonStyle.Secondary => Theme.SecondaryText,
            Ui.ButtonStyle.Accent => Theme.TextOn(Accent),
            _ => Theme.PrimaryText,
        });
        b.Text.SceneObject.Stretch(24, 8, 24, 8);
        b.Text.RaycastTarget = false;
        return b;
    }

    /// <summary>A round push button with a glyph drawn by a component (a cross) or a picture.</summary>
    public static FlatButton RoundButton(Engine e, string name, SceneObject parent, float size, Sprite? picture = null, bool cross = false, string glyph = "")
    {
        var o = Ui.Obj(e, name, parent);
        o.SizeDelta = new(size, size);
        Ui.Panel(o, Theme.Secondary, size / 2).ShadowOffset = new(0, 6);
        var b = o.AddComponent<FlatButton>();
        b.FocusRadius = size / 2;
        if (picture != null)
        {
            var pic = Ui.Obj(e, "Icon", o).Stretch(size * 0.16f, size * 0.16f, size * 0.16f, size * 0.16f).AddComponent<Image>();
            pic.Sprite = picture; pic.RaycastTarget = false;
        }
        else if (cross) Ui.Obj(e, "Cross", o).Stretch().AddComponent<CrossMark>();
        else
        {
            b.Text = Ui.Text(e, "Text", o, glyph, size * 0.45f, Theme.SecondaryText);
            b.Text.ShrinkToFit = false;
        }
        return b;
    }

    /// <summary>
    /// A toggle card: a white card that turns the accent colour with a tick when chosen, so the choice shows by
    /// shape as well as colour. It is a push button and a toggle at once.
    /// </summary>
    public static (FlatButton button, ToggleButton toggle) ToggleCard(Engine e, string name, SceneObject parent, string text, ToggleButtonGroup group)
    {
        var b = Button(e, name, parent, text, Ui.ButtonStyle.Secondary);
        b.Text!.SceneObject.Stretch(Theme.Margin, 8, 96, 8);
        var o = b.SceneObject;
        var t = o.AddComponent<ToggleButton>();
        t.ToggleGroup = group;
        group.Buttons.Add(t);
        var mark = Ui.Obj(e, "Tick", o);
        mark.Place(new(1, 0.5f), new(1, 0.5f), new(-Theme.Step - 8, 0), new(64, 64));
        mark.AddComponent<CheckMark>().Background = Color.White;
        mark.GetComponent<CheckMark>()!.Color = Accent;
        t.SelectedMark = mark;
        t.Changed += on => Style(b, on);
        t.SetToggled(false);
        return (b, t);
    }

    private static void Style(FlatButton b, bool on)
    {
        b.SetBaseColor(on ? Accent : Theme.Secondary);
        if (b.GetComponent<Image>() is { } img) img.OutlineColor = on ? Accent.Darken(0.15f) : Theme.SecondaryOutline;
        if (b.Text != null) b.Text.Color = on ? Theme.TextOn(Accent) : Theme.SecondaryText;
    }

    /// <summary>A screen's top: the title on the background, with an optional round back button at the left.</summary>
    public static Label Title(Engine e, SceneObject column, string title, string? subtitle = null)
    {
        var t = Ui.Text(e, "Title", column, title, Theme.WindowTitle, Theme.TextOnBackground);
        Layout.Row(t.SceneObject, Theme.Margin, 140, Theme.Margin + Theme.IconButtonSize + Theme.Step);
        t.Wrap = false;
        if (subtitle != null)
        {
            var s = Ui.Text(e, "Subtitle", column, subtitle, Theme.Caption, Theme.TextOnBackground.WithAlpha(0.85f), FontWeight.Regular);
            Layout.Row(s.SceneObject, Theme.Margin + 140, 70, Theme.Margin);
        }
        return t;
    }

    /// <summary>A white card across the column, <paramref name="top"/> from the column's top.</summary>
    public static SceneObject Card(Engine e, string name, SceneObject column, float top, float height)
    {
        var card = Ui.Obj(e, name, column);
        Layout.Row(card, top, height, Theme.Margin);
        Ui.Panel(card).RaycastTarget = false;
        return card;
    }

    /// <summary>
    /// A popup: a centred white card with the house open and close motion (fade and scale 0.9 ↔ 1) as its
    /// "Open" and "Close" states, and a title.
    /// </summary>
    public static SceneObject PopupCard(Engine e, string name, SceneObject? parent, float height, string title)
    {
        var box = Ui.Obj(e, name, parent);
        box.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(PopupWidth, height));
        box.AddComponent<ColumnFit>().Inset = Theme.Margin;
        Ui.Panel(box);
        var animator = box.AddComponent<Animator>();
        animator.Controller = PopupMotion;
        box.AddComponent<WindowFit>();
        var t = Ui.Text(e, "Title", box, title, Theme.WindowTitle);
        Layout.Row(t.SceneObject, Theme.Margin, 130, Theme.Margin);
        return box;
    }

    public static readonly AnimatorController PopupMotion = new()
    {
        DefaultState = "Open",
        States =
        {
            ["Open"] = new AnimationClip
            {
                Name = "Open",
                Tracks =
                {
                    new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 0.9f), (0.2f, 1f) }, Ease = Ease.OutQuad },
                    new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 0f), (0.2f, 1f) }, Ease = Ease.OutQuad },
                },
            },
            ["Close"] = new AnimationClip
            {
                Name = "Close",
                Tracks =
                {
                    new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.2f, 0.9f) }, Ease = Ease.InQuad },
                    new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 1f), (0.2f, 0f) }, Ease = Ease.InQuad },
                },
            },
        },
    };

    /// <summary>A line of text across a card.</summary>
    public static Label Line(Engine e, string name, SceneObject parent, string text, float top, float height, float size = Theme.Body,
        Color? color = null, FontWeight weight = FontWeight.Regular)
    {
        var l = Ui.Text(e, name, parent, text, size, color ?? Theme.TextMuted, weight);
        Layout.Row(l.SceneObject, top, height, Theme.Margin);
        return l;
    }
}
