using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>A ring of dots whose brightness runs round, while something loads.</summary>
public sealed class Spinner : Component
{
    public const int Dots = 8;
    /// <summary>Turns per second.</summary>
    public float Speed = 1.2f;

    private readonly Image[] dots = new Image[Dots];
    private float turn;

    /// <summary>Builds the dots as children of <paramref name="o"/>, on a ring that fills it.</summary>
    public static Spinner Build(Engine e, SceneObject o, Color color)
    {
        var s = o.AddComponent<Spinner>();
        float side = o.SizeDelta.X, dot = side * 0.2f, r = (side - dot) / 2;
        for (int i = 0; i < Dots; i++)
        {
            float a = i * MathF.Tau / Dots;
            var d = Ui.Obj(e, "Dot" + i, o);
            d.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(r * MathF.Sin(a), -r * MathF.Cos(a)), new(dot, dot));
            var img = Ui.Panel(d, color, dot / 2, shadow: false);
            img.RaycastTarget = false;
            s.dots[i] = img;
        }
        return s;
    }

    protected override void Update()
    {
        // Real time, so the ring keeps turning whatever the game clock does.
        turn = (turn + Time.unscaledDeltaTime * Speed) % 1f;
        for (int i = 0; i < Dots; i++)
        {
            if (dots[i] == null) continue;
            float behind = ((turn * Dots - i) % Dots + Dots) % Dots / Dots;
            var c = dots[i].Color;
            dots[i].Color = c.WithAlpha(0.25f + 0.75f * (1 - behind));
        }
    }
}
