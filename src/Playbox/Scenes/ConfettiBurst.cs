/*
 * Simulates and draws a short shower of confetti. Burst rolls a fresh set of pieces and sets the
 * age to zero, Update moves them in unscaled time until Duration is reached, and Draw paints them
 * from the same array, fading them out at the end. Calling Burst during a burst replaces the
 * pieces and starts over.
 */
namespace Playbox.Scenes;

/// <summary>A burst of about a hundred confetti pieces flying up from the top of the object and falling, 1.5 s.</summary>
public sealed class ConfettiBurst : Component, IDrawable
{
    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Size;
        public Color Color;
        public bool Round;
    }

    public int Count { get; set; } = 100;
    public float Duration { get; set; } = 1.5f;
    public float Gravity { get; set; } = 2600;
    public Color[] Colors { get; set; } = Theme.ConfettiColors;

    private Piece[] pieces = Array.Empty<Piece>();
    /// <summary>
    /// Negative means idle, and both Update and Draw then return at once; from zero up to Duration
    /// a burst is running.
    /// </summary>
    private float age = -1;

    public bool Playing => age >= 0;

    public void Burst()
    {
        var rng = Engine.Random;
        pieces = new Piece[Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Y grows downward here, so negative angles fly up: the range is -162 to -18 degrees,
            // which keeps each piece at least 18 degrees above the horizontal.
            float a = rng.Range(-MathF.PI * 0.9f, -MathF.PI * 0.1f);
            float speed = rng.Range(900f, 2100f);
            pieces[i] = new Piece
            {
                Position = new Vector2(rng.Range(-60f, 60f), rng.Range(-20f, 20f)),
                Velocity = new Vector2(MathF.Cos(a) * speed, MathF.Sin(a) * speed),
                Angle = rng.Range(0f, MathF.PI),
                Spin = rng.Range(-12f, 12f),
                Size = rng.Range(22f, 40f),
                Color = Colors[rng.Range(0, Colors.Length)],
                Round = rng.Range(0, 4) == 0,
            };
        }
        age = 0;
    }

    protected override void Update()
    {
        if (age < 0) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        if (age >= Duration) { age = -1; return; }
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            // Sideways speed decays while gravity adds to the downward speed; at 60 frames a
            // second a piece loses 1.2 / 60 = 2% of its X speed per frame.
            p.Velocity = new Vector2(p.Velocity.X * (1 - 1.2f * dt), p.Velocity.Y + Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (age < 0) return;
        // Full strength until the last 0.4 s: with a Duration of 1.5, age 1.1 gives 1 and age 1.3
        // gives 0.5.
        float fade = Math.Clamp((Duration - age) / 0.4f, 0, 1) * alpha;
        var origin = new Vector2(rect.X + rect.Width / 2, rect.Y);
        foreach (var p in pieces)
        {
            var c = ctx.ToPixels(origin + p.Position);
            float s = p.Size * ctx.Scale;
            var col = p.Color.WithAlpha(fade);
            if (p.Round) { ctx.Renderer.FillCircle(c, s * 0.35f, col); continue; }
            // A strip that turns: its visible length follows the spin, as paper does.
            var d = new Vector2(MathF.Cos(p.Angle), MathF.Sin(p.Angle)) * (s * 0.5f * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Angle * 1.7f))));
            ctx.Renderer.DrawLine(c - d, c + d, s * 0.45f, col);
        }
    }
}
