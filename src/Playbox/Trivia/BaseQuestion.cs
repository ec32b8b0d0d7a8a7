using Playbox.Platform;

namespace Velmora;

public abstract class BaseQuestion
{
    public List<Category> Categories = new();
    public string Question = "";
    public string Metadata = "";
    /// <summary>Optional illustration; decides between the plain and the with-picture view.</summary>
    public Sprite? Image;
}
