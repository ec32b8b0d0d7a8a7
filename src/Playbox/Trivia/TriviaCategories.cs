namespace Velmora;

/// <summary>The category table of the game screen, and the pictures the menus show for it.</summary>
public static class TriviaCategories
{
    public static readonly string[] Names = { "Geography", "History", "Sports", "Science", "Art", "Movies", "Games", "Any" };

    /// <summary>Categories a player can pick on the category screen: the named ones, without "Any".</summary>
    public const int Named = 7;

    /// <summary>Content pictures of the named categories, in table order, and of the any-category choice.</summary>
    public static readonly string[] Pictures = { "airplane", "crown", "ball", "rocket", "pencil", "star", "kite" };
    public const string AnyPicture = "rainbow";

    /// <summary>A fresh table of eight categories without pictures; a category's index is its position.</summary>
    public static List<Category> Build() => Names.Select(n => new Category(n)).ToList();
}
