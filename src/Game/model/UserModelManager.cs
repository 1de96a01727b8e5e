using System.Globalization;
using Engine;
using Library;

namespace Marvek.Model;

/// <summary>
/// Owner of the player record: loads it from the key-value store on first use and writes every change
/// through at once. The text codecs of the stored lists live here too.
/// <para>The hooks below reach managers and services outside the model; the model root wires them. A hook
/// left unset means that side effect does not happen (the record itself is still kept and stored).</para>
/// </summary>
public sealed partial class UserModelManager : IDisposable
{
    private const char FieldSeparator = ',';
    private const char RecordSeparator = '|';

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    /// <summary>The record; none until the first <see cref="GetUserModel"/>.</summary>
    public UserModel? userModel { get; private set; }

    /// <summary>Local time at which <see cref="Init"/> ran.</summary>
    public DateTime startGameTime { get; private set; }

    /// <summary>Local time from which the daily tasks' online time counts.</summary>
    public DateTime startDailyTime { get; set; }

    /// <summary>Daily-task earnings counter (gold change, truncated to an integer, either sign).</summary>
    public Action<int>? OnAccumulatedEarning { get; set; }

    /// <summary>Daily-task diamond gain counter (diamond change, either sign).</summary>
    public Action<int>? OnDiamondAdded { get; set; }

    /// <summary>Daily-task diamond spend counter.</summary>
    public Action<int>? OnDiamondConsumed { get; set; }

    /// <summary>Resets the day's daily tasks; runs inside the day reset.</summary>
    public Action? OnDailyTaskReset { get; set; }

    /// <summary>The school's income per minute: the sum over the open grounds.</summary>
    public Func<double>? MinuteMoney { get; set; }

    /// <summary>Builds the payload of a reward flight worth the given amount (the currency bar's flight model).</summary>
    public Func<double, object>? CreateFlight { get; set; }

    /// <summary>Tracks an analytics event with its properties.</summary>
    public Action<string, Dictionary<string, object?>>? TrackEvent { get; set; }

    /// <summary>Sets analytics user properties.</summary>
    public Action<Dictionary<string, object?>>? SetUserProperty { get; set; }

    public void Dispose() => ReleaseSubscriptions();

    public List<int> GetListCacheInt(string? text) => DecodeOrEmpty<int>(text, TryDecodeInts);

    public List<float> GetListCacheFloat(string? text) => DecodeOrEmpty<float>(text, TryDecodeFloats);

    public List<double> GetListCacheDouble(string? text) => DecodeOrEmpty<double>(text, TryDecodeDoubles);

    public List<Fragment> GetListCacheFragment(string? text) => DecodeOrEmpty<Fragment>(text, TryDecodeFragments);

    public List<BuildingUpgradeItemMsg> GetListCacheUpgradeItemList(string? text) => DecodeOrEmpty<BuildingUpgradeItemMsg>(text, TryDecodeUpgradeItems);

    public string SetListCacheInt(IEnumerable<int> list) => string.Join(FieldSeparator, list.Select(v => v.ToString(Invariant)));

    public string SetListCacheFloat(IEnumerable<float> list) => string.Join(FieldSeparator, list.Select(v => v.ToString("R", Invariant)));

    public string SetListCacheDouble(IEnumerable<double> list) => string.Join(FieldSeparator, list.Select(NumberText));

    public string SetListCacheFragment(IEnumerable<Fragment> list) =>
        string.Join(RecordSeparator, list.Select(f => SetListCacheInt([f.roleId, f.value])));

    public string SetListCacheUpgradeItemList(IEnumerable<BuildingUpgradeItemMsg> list) =>
        string.Join(RecordSeparator, list.Select(m => SetListCacheInt([m.Id, m.Lv, m.Money, m.Efficiency, m.People])));

    /// <summary>A double as stored text: invariant, shortest form that reads back exactly.</summary>
    internal static string NumberText(double value) => value.ToString("R", Invariant);

    internal static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out value);

    internal static bool TryDecodeInts(string text, out List<int> list) =>
        TryDecodeFlat(text, (string s, out int v) => int.TryParse(s, NumberStyles.Integer, Invariant, out v), out list);

    internal static bool TryDecodeFloats(string text, out List<float> list) =>
        TryDecodeFlat(text, (string s, out float v) => float.TryParse(s, NumberStyles.Float, Invariant, out v), out list);

    internal static bool TryDecodeDoubles(string text, out List<double> list) => TryDecodeFlat(text, TryParseNumber, out list);

    internal static bool TryDecodeFragments(string text, out List<Fragment> list) =>
        TryDecodeRecords(text, 2, "角色碎片数据获取，数据错误！", f => new Fragment { roleId = f[0], value = f[1] }, out list);

    internal static bool TryDecodeUpgradeItems(string text, out List<BuildingUpgradeItemMsg> list) =>
        TryDecodeRecords(
            text,
            5,
            "建筑升级部件，数据错误！",
            f => new BuildingUpgradeItemMsg { Id = f[0], Lv = f[1], Money = f[2], Efficiency = f[3], People = f[4] },
            out list);

    private delegate bool Parser<T>(string text, out T value);

    private delegate bool ListDecoder<T>(string text, out List<T> list);

    private static List<T> DecodeOrEmpty<T>(string? text, ListDecoder<T> decode)
    {
        if (decode(text ?? string.Empty, out List<T> list))
        {
            return list;
        }

        Log.Error($"The stored list \"{text}\" does not parse; an empty list is used.");
        return new List<T>();
    }

    private static bool TryDecodeFlat<T>(string text, Parser<T> parse, out List<T> list)
    {
        list = new List<T>();
        if (text.Length == 0)
        {
            return true;
        }

        foreach (string part in text.Split(FieldSeparator))
        {
            if (!parse(part, out T value))
            {
                return false;
            }

            list.Add(value);
        }

        return true;
    }

    // A record with the wrong number of fields is logged and read from its leading fields; missing ones are 0.
    private static bool TryDecodeRecords<T>(string text, int fieldCount, string countError, Func<int[], T> build, out List<T> list)
    {
        list = new List<T>();
        if (text.Length == 0)
        {
            return true;
        }

        foreach (string record in text.Split(RecordSeparator))
        {
            if (!TryDecodeInts(record, out List<int> fields))
            {
                return false;
            }

            if (fields.Count != fieldCount)
            {
                DebugController.DebugError(countError);
            }

            int[] padded = new int[fieldCount];
            fields.Take(fieldCount).ToArray().CopyTo(padded, 0);
            list.Add(build(padded));
        }

        return true;
    }

    private static void Raise(string eventName, object? sender = null)
    {
        if (App.Instance is not { } app)
        {
            return;
        }

        if (sender is null)
        {
            app.Trigger(eventName);
        }
        else
        {
            app.Trigger(eventName, sender);
        }
    }
}
