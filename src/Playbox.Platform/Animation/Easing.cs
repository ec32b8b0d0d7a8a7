/*
 * Maps progress from 0 to 1 onto a curve; OutBack rises above 1 before settling, and Linear
 * returns t unchanged.
 */
namespace Playbox.Platform.Animation;

public static class Easing
{
    public static float Apply(Ease e, float t) => e switch
    {
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}
