/*
 * Pairs a category's name with an optional picture and prints as the name.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class Category
{
    public Category(string name, Sprite? sprite = null) { Name = name; Sprite = sprite; }
    public string Name;
    public Sprite? Sprite;
    public override string ToString() => Name;
}
