/*
 * Lists what a tween can change: scale, position, alpha or colour.
 */
namespace Playbox.Platform.Animation;

public enum TweenProperty { ScaleX, ScaleY, Scale, PositionX, PositionY, Alpha, ColorLerp }
