using System.Text.Json;
using Engine;
using Engine.Platform;

namespace Library.AutoUpdate;

/// <summary>
/// The update server's address, a setting that never ships: "autoUpdate": { "updateUrl": ... } in the
/// git-ignored config/settings.local.json of the assets folder, or the variable UPDATE_URL behind the
/// program's prefix, which wins. Without one, auto-update stays off.
/// </summary>
public static class UpdateSettings
{
    public const string UrlVariable = "UPDATE_URL";
    public const string LocalSecretsFile = "settings.local.json";

    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The running program's update address, or null (logged) when none is set or it is no http or https address.</summary>
    public static string? UpdateUrl()
    {
        var engine = GameEngine.RequireCurrent();
        string variable = PlatformSettings.For(engine).VariableName(UrlVariable);
        return ReadUpdateUrl(Path.Combine(engine.Application.streamingAssetsPath, "config"), Environment.GetEnvironmentVariable(variable), variable);
    }

    /// <param name="configFolder">The folder of the local settings file.</param>
    /// <param name="fromVariable">The variable's value, which wins over the file.</param>
    /// <param name="variable">The variable's full name, for the log.</param>
    public static string? ReadUpdateUrl(string configFolder, string? fromVariable, string variable)
    {
        string? url = NonBlank(fromVariable) ?? NonBlank(FromFile(Path.Combine(configFolder, LocalSecretsFile)));
        if (url is null)
        {
            Log.Warning($"AutoUpdate: no update address is set (autoUpdate.updateUrl in {LocalSecretsFile} or the variable {variable}); auto-update is off.");
            return null;
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return url.TrimEnd('/');
        }

        Log.Error($"AutoUpdate: the update address \"{url}\" is no http or https address; auto-update is off.");
        return null;
    }

    private static string? FromFile(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), JsonOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("autoUpdate", out var section)
                && section.ValueKind == JsonValueKind.Object
                && section.TryGetProperty("updateUrl", out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"AutoUpdate: cannot read {path} ({e.Message}); auto-update is off.");
            return null;
        }
    }

    private static string? NonBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
