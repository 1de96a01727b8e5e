/*
 * Tests the JSON layer at two levels: the facade, which answers empty input itself and passes the
 * rest on, and the text adapter, which does the reading and writing. A counting stub stands in for
 * the adapter where only the forwarding matters. The other tests run real text through App.Json or
 * a JsonTextAdapter and check value types, name matching, number format and what is logged on
 * failure. Tests that switch the current culture restore it in a finally block, so a failed
 * assertion cannot leak it.
 */
using System.Globalization;
using Library;
using Library.Json;
using JsonFacade = Library.Json.Json;

namespace Marvek.Game.Tests.Framework;

public sealed class JsonTests
{
    private readonly JsonTextAdapter adapter = new();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Decode_OfNoText_GivesTheDefault_WithoutTheAdapter(string? text)
    {
        // The count must still be 0 at the end, which shows that the facade itself gave the
        // defaults: null for a class, 0 for an int.
        var counting = new CountingAdapter();
        var json = new JsonFacade(counting);
        Assert.Null(json.Decode<Dictionary<string, object>>(text));
        Assert.Equal(0, json.Decode<int>(text));
        Assert.Null(json.Encode(null));
        Assert.Equal(0, counting.Calls);
    }

    [Fact]
    public void Facade_ForwardsTextAndItems_ToItsAdapter()
    {
        var counting = new CountingAdapter();
        var json = new JsonFacade(counting);
        json.Decode<int>("1");
        json.Encode(new object());
        Assert.Equal(2, counting.Calls);
        Assert.Same(App.Json, App.Json);
    }

    [Fact]
    public void UntypedValues_BecomePlainMapsListsAndNumbers()
    {
        const string text = """{"lo.Architecture":{"name":"Architecture","properties":["Id",2],"values":[[1,"gate",0.5,-3],[2,"",1e2]]},"flag":true,"none":null}""";
        // Decoding to object values leaves the number type to the text: 2 becomes a long, while
        // 0.5 and 1e2 become doubles. The exact IsType checks pin the nested containers too.
        var root = App.Json.Decode<Dictionary<string, object>>(text)!;

        var table = Assert.IsType<Dictionary<string, object?>>(root["lo.Architecture"]);
        Assert.Equal(new object?[] { "Id", 2L }, Assert.IsType<List<object?>>(table["properties"]).ToArray());
        var rows = Assert.IsType<List<object?>>(table["values"]);
        Assert.Equal(new object?[] { 1L, "gate", 0.5, -3L }, Assert.IsType<List<object?>>(rows[0]).ToArray());
        Assert.Equal(100d, Assert.IsType<List<object?>>(rows[1])[2]);
        Assert.Equal(true, root["flag"]);
        Assert.Null(root["none"]);
        Assert.Equal(new[] { "lo.Architecture", "flag", "none" }, root.Keys);
    }

    [Fact]
    public void TypedRecords_ReadPublicFields_ExactNames_AndNumbersFromText()
    {
        // German writes a decimal comma and groups digits with a point, so a culture-bound parse
        // of "0.25" would give 25.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The last key differs from Rate only in case. A case-blind match would overwrite 0.25
            // with 99.
            var row = adapter.Decode<SettingsRow>("""{"Id":"7","Rate":"0.25","Name":"Gate","rate":99}""")!;
            Assert.Equal(7, row.Id);
            Assert.Equal(0.25f, row.Rate);
            Assert.Equal("Gate", row.Name);

            var record = adapter.Decode<Reward>("""{"Kind":"gold","Amount":1.5}""")!;
            Assert.Equal(new Reward("gold", 1.5), record);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Encode_WritesFieldsInDeclarationOrder_WithAPoint()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var row = new SettingsRow { Id = 3, Rate = 1.5f, Name = "Fahrschule Süd" };
            Assert.Equal("""{"Id":3,"Rate":1.5,"Name":"Fahrschule Süd"}""", adapter.Encode(row));

            // Mixed values go through the object path, and a bare object has no fields to write,
            // so it comes out as {}.
            var map = new Dictionary<string, object> { ["gold"] = 12.5, ["list"] = new List<object> { 1, "a" }, ["empty"] = new object() };
            Assert.Equal("""{"gold":12.5,"list":[1,"a"],"empty":{}}""", adapter.Encode(map));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("{\"Id\":")]
    [InlineData("not json")]
    [InlineData("{\"Id\":\"seven\"}")]
    [InlineData("[1,2]")]
    public void Decode_OfBadText_LogsAndGivesTheDefault(string text)
    {
        // Captures the log for this test only. The bad inputs cover cut-off text, no JSON at all,
        // a word for a number and an array for an object.
        using var log = new LogCapture();
        Assert.Null(adapter.Decode<SettingsRow>(text));
        Assert.Contains(log.Errors, e => e.StartsWith("JSON text could not be read as SettingsRow", StringComparison.Ordinal));
    }

    [Fact]
    public void Encode_OfAnUnwritableItem_LogsAndGivesNone()
    {
        using var log = new LogCapture();
        var loop = new Node();
        // The node points to itself, so following Next would never end.
        loop.Next = loop;
        Assert.Null(adapter.Encode(loop));
        // NaN has no form in JSON, so a float field alone can make an item unwritable.
        Assert.Null(adapter.Encode(new SettingsRow { Rate = float.NaN }));
        Assert.Equal(2, log.Errors.Count);
    }

    public sealed record Reward(string Kind, double Amount);

    public sealed class SettingsRow
    {
        public int Id;
        public float Rate;
        public string? Name;
    }

    public sealed class Node
    {
        public Node? Next;
    }

    /// <summary>
    /// Counts the calls that get past the facade. The results are fixed, since the tests that use
    /// it look only at the count.
    /// </summary>
    private sealed class CountingAdapter : IJsonAdapter
    {
        public int Calls { get; private set; }

        public T? Decode<T>(string json)
        {
            Calls++;
            return default;
        }

        public string? Encode(object item)
        {
            Calls++;
            return "{}";
        }
    }
}
