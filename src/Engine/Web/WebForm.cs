using System.Text;

namespace Engine.Web;

/// <summary>Text fields for a form post, sent URL-encoded in the order they were added.</summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> fields = new();

    public void AddField(string fieldName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        fields.Add(new KeyValuePair<string, string>(fieldName, value ?? string.Empty));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The encoded body: name=value pairs joined by '&amp;', each part URL-encoded.</summary>
    public byte[] data => Encoding.UTF8.GetBytes(string.Join("&", fields.Select(static f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));

    public IReadOnlyDictionary<string, string> headers { get; } = new Dictionary<string, string> { ["Content-Type"] = ContentType };
}
