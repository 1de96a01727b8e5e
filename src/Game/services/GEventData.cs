/// <summary>The one payload of the enum-keyed bus; each event fills the fields it needs.</summary>
public class GEventData
{
    public string? stringParameter { get; set; }

    public float floatParameter { get; set; }

    public int intParameter { get; set; }

    /// <summary>In this game a boxed 32-bit integer (an item id or a count).</summary>
    public object? objectReferenceParameter { get; set; }
}
