namespace Library.API.Translation
{
    /// <summary>Message texts by key ("file.key") in the current language, with placeholders and counted variants.</summary>
    public interface ITranslator
    {
        /// <summary>The line for the key, placeholders replaced; the empty text when no language has it.</summary>
        string Trans(string key, params string[] replace);

        /// <summary>The variant of the line for <paramref name="number"/>, with ":count" replaced by it.</summary>
        string TransChoice(string key, int number, params string[] replace);

        string GetLocale();

        void SetLocale(string locale);
    }
}

namespace Library.Translation
{
    /// <summary>Finds and loads one translation file.</summary>
    public interface IFileLoader
    {
        /// <summary>The file's messages, or null when the file does not exist.</summary>
        IFileMapping? Load(string root, string locale, string file);
    }

    /// <summary>The messages of one translation file.</summary>
    public interface IFileMapping
    {
        string? Get(string key, string? def);
    }

    /// <summary>Chooses the variant of a counted message.</summary>
    public interface ISelector
    {
        string Choose(string? line, int number, string locale);
    }
}
