namespace Playbox.Platform.Raylib;

/// <summary>Glyph atlases being rasterised on workers, by face and atlas size, until they are uploaded.</summary>
internal sealed class AtlasJobs : Dictionary<(FontFace face, int size), Task<RaylibRenderer.RasterisedAtlas?>>
{
    /// <summary>Starts the atlas of one face and size unless it is under way (a frame waits for it: at normal priority).</summary>
    public void Start(FontFace face, int size)
    {
        if (!ContainsKey((face, size))) this[(face, size)] = Task.Run(() => RaylibRenderer.Rasterise(face, size));
    }

    /// <summary>Starts the atlases text of these canvas sizes needs at this canvas scale (needs no window).</summary>
    public void Start(RaylibTextMeasurer fonts, IEnumerable<(float Size, FontWeight Weight)> text, float canvasToPixels, AtlasJobs? except = null)
    {
        foreach (var (size, weight) in text)
            if (fonts.Face(weight) is { Data: not null } face && AtlasSizes.For(size * canvasToPixels) is var px && !ContainsKey((face, px)) && except?.ContainsKey((face, px)) != true)
                this[(face, px)] = BackgroundScheduler.Run(() => RaylibRenderer.Rasterise(face, px));
    }
}
