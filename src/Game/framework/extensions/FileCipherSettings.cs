using System.Text.Json;
using Engine;

namespace Library;

/// <summary>
/// The key and initialisation vector of the asset folder's file cipher (Base64 texts). They are never shipped:
/// the environment variables FILE_CIPHER_KEY and FILE_CIPHER_IV (behind the program's prefix) win over the
/// section "fileCipher" ("key", "iv") of the git-ignored assets/config/settings.local.json.
/// </summary>
public sealed class FileCipherSettings
{
    public const string KeyVariable = "FILE_CIPHER_KEY";
    public const string IvVariable = "FILE_CIPHER_IV";
    public const string Section = "fileCipher";

    private FileCipherSettings(string key, string iv)
    {
        Key = key;
        Iv = iv;
    }

    /// <summary>A secret: never logged.</summary>
    public string Key { get; }

    /// <summary>A secret: never logged.</summary>
    public string Iv { get; }

    public override string ToString() => "FileCipherSettings (key and IV set)";

    /// <summary>Both values, or null with one warning saying where to set them.</summary>
    /// <param name="secretsFile">The local settings file; it may be missing.</param>
    /// <param name="environment">Answers an environment variable by its full name.</param>
    /// <param name="variablePrefix">The program's prefix of its variables.</param>
    public static FileCipherSettings? Read(string secretsFile, Func<string, string?> environment, string variablePrefix)
    {
        var section = ReadSection(secretsFile);
        string? key = NonBlank(environment(variablePrefix + KeyVariable)) ?? Text(section, "key");
        string? iv = NonBlank(environment(variablePrefix + IvVariable)) ?? Text(section, "iv");
        if (key is null || iv is null)
        {
            Log.Warning($"File cipher disabled: no key or IV. Set {variablePrefix}{KeyVariable} and {variablePrefix}{IvVariable} (Base64 texts), or put \"key\" and \"iv\" under \"{Section}\" in {secretsFile}.");
            return null;
        }

        return new FileCipherSettings(key, iv);
    }

    private static JsonElement? ReadSection(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(Section, out var section) && section.ValueKind == JsonValueKind.Object)
            {
                return section.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"File cipher settings: cannot read {path} ({e.Message}).");
        }

        return null;
    }

    private static string? Text(JsonElement? section, string name) =>
        section is { } s && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? NonBlank(v.GetString()) : null;

    private static string? NonBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
