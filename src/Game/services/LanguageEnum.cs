/// <summary>The languages the game's texts and skeletons come in, by their stored numbers.</summary>
public enum LanguageEnum
{
    SimplifiedChinese = 0,
    TraditionalChinese = 1,
    English = 2,
}
