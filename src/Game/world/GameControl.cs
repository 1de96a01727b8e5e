using Engine;

/// <summary>The languages the game's texts and skeletons come in, by their stored numbers.</summary>
public enum LanguageEnum
{
    SimplifiedChinese = 0,
    TraditionalChinese = 1,
    English = 2,
}

/// <summary>The world root of the school scene.</summary>
public partial class GameControl : Behaviour
{
    /// <summary>The language of the texts; simplified Chinese until the player record or the options panel sets it.</summary>
    public static LanguageEnum LanguageType { get; set; }
}
