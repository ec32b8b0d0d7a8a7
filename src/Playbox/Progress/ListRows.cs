namespace Playbox.Progress;

/// <summary>Rows of a rebuilt list.</summary>
public static class ListRows
{
    /// <summary>
    /// Takes every row out of <paramref name="list"/> at once: hidden now (so no frame draws old and new rows together
    /// and look-ups no longer find them) and destroyed at the end of the frame.
    /// </summary>
    public static void Clear(SceneObject list)
    {
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i);
            row.SetActive(false);
            row.Engine.Destroy(row);
        }
    }
}
