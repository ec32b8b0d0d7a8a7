/*
 * Tags each recorded DrawCommand, deciding how its shared fields are read; circles are recorded as
 * RoundedRect.
 */
namespace Playbox.Platform.Graphics;

public enum DrawOp : byte { Rect, Gradient, RoundedRect, Stroke, Shadow, Texture, Text, Line, PushClip, PopClip }
