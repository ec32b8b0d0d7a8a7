namespace Playbox.Platform.UI;

/// <summary>The keyboard focus ring: an outer and an inner band of <see cref="Width"/> canvas units together.</summary>
public readonly record struct FocusRing(Color Outer, Color Inner, float Width)
{
    public static readonly FocusRing Default = new(Color.White, Color.Hex("#2E2A4F"), 8);
}
