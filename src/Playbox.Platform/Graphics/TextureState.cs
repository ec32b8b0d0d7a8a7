/*
 * The outcome of TextureCache.Get; only Ready comes with a nonzero id.
 */
namespace Playbox.Platform.Graphics;

public enum TextureState { Ready, Pending, Failed }
