/*
 * Holds one finger's contact as an immutable value, compared field by field.
 */
namespace Playbox.Platform.Inputs;

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
