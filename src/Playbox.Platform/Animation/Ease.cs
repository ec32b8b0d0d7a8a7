/*
 * Names the curves Easing.Apply computes; Linear takes its fallback case.
 */
namespace Playbox.Platform.Animation;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack }
