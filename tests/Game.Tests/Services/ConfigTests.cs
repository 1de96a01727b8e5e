/*
 * Pins the constants of Config, reading them through reflection so that a changed letter or a
 * newly shared value fails a test. Constants turns the const fields of a type into a dictionary;
 * the theory looks up single entries in it, and the collision tests filter it by identifier before
 * grouping by value. Constants and AssertDistinct are internal because GameEventTests runs the
 * same checks over GameEvent.
 */
using System.Reflection;
using Marvek.Battle;

namespace Marvek.Game.Tests.Services;

public sealed class ConfigTests
{
    /// <summary>The public constants of a type, by identifier.</summary>
    internal static Dictionary<string, object> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => f.GetRawConstantValue()!);

    /// <summary>
    /// The expected texts are held exactly as they are, odd spellings such as "SignUnlcokState"
    /// included. Because the identifier comes from nameof, renaming a constant breaks the build,
    /// while changing its text fails here.
    /// </summary>
    [Theory]
    [InlineData(nameof(Config.CACHE_SIGN_STATE), "SignUnlcokState")]
    [InlineData(nameof(Config.CACHE_USER_GAIN_GET_REWARK), "User_Gain_Get_Rewark")]
    [InlineData(nameof(Config.CACHE_SHOP_FOUNTAIN_TIME), "User_Shop_FounTain_Time")]
    [InlineData(nameof(Config.CACHE_PRAISE_MAGNIFICATION), "User_Prise_Magnification")]
    [InlineData(nameof(Config.CACHE_USER_EXPERT_REVERT_COUNT), "User_Expert_Height_Revert_Count")]
    [InlineData(nameof(Config.CACHE_USER_MOTIVATION__SHOWTIMES), "User_Motivation_ShowTimes")]
    [InlineData(nameof(Config.CACHE_USER_CAR_LEVELT), "User_Car_Level")]
    [InlineData(nameof(Config.CACHE_ADD_START_COUNT), "Add_")]
    [InlineData(nameof(Config.CACHE_OTHER_GUIDE_STEP), "CACHE_OTHER_GUIDE_STEP")]
    [InlineData(nameof(Config.CACHE_LAN_TYPE), "lan_type")]
    [InlineData(nameof(Config.APP_EVENT_OPEN_OFFLINE_PANEL), "OpenOfflinelinePanel")]
    [InlineData(nameof(Config.APP_EVENT_CHANGE_GAME_SCENE), "ChangGameScene")]
    [InlineData(nameof(Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED), "UserBuildingLvChanged")]
    [InlineData(nameof(Config.APP_EVENT_Go_TO_MAIN_SCENE), "LoadScene")]
    [InlineData(nameof(Config.Scene_Game), "game")]
    [InlineData(nameof(Config.Scene_StartBundle), "")]
    [InlineData(nameof(Config.SHOP_ITEM_CELL), "ShopItem")]
    [InlineData(nameof(Config.PoolName_Effect), "EffectPool")]
    public void TextConstants_AreWrittenLetterForLetter(string identifier, string expected) =>
        Assert.Equal(expected, Constants(typeof(Config))[identifier]);

    [Fact]
    public void Numbers_HaveTheirValues_AndOnlyTheTwoBuildingPairsShareOne()
    {
        Assert.Equal(0.6f, Config.Audio_DefaultVolume);
        Assert.Equal(0.3f, Config.Audio_EffectVolume);
        Assert.Equal(-1, Config.RELATIVE_NULL);
        Assert.Equal(18, Config.DOOR_ID);

        // Groups the int constants ending in _ID by value and keeps the values that occur more
        // than once. The names are sorted ordinally, so the comparisons below don't depend on
        // declaration order.
        var buildingIds = Constants(typeof(Config))
            .Where(c => c.Key.EndsWith("_ID", StringComparison.Ordinal) && c.Value is int)
            .GroupBy(c => (int)c.Value)
            .Where(g => g.Count() > 1)
            .ToDictionary(g => g.Key, g => g.Select(c => c.Key).Order(StringComparer.Ordinal).ToArray());
        // The count catches a third shared value, which the two lookups below would miss.
        Assert.Equal(2, buildingIds.Count);
        Assert.Equal(new[] { nameof(Config.AD_BUILDING_ID), nameof(Config.BILLBOARD_BUILDING_ID) }, buildingIds[15]);
        Assert.Equal(new[] { nameof(Config.DRING_BUILDING_ID), nameof(Config.RIGHT_ANGLE_TURN_BUILDING_ID) }, buildingIds[6]);
    }

    [Fact]
    public void StoredKeys_EventNames_AndBusNames_NeverCollide()
    {
        var texts = Constants(typeof(Config)).Where(c => c.Value is string).ToList();
        AssertDistinct(texts.Where(c => IsStoredKey(c.Key)));
        AssertDistinct(texts.Where(c => IsEventName(c.Key)));

        // Both tables name events on the same bus; a shared text would cross-wire two features.
        var busNames = texts.Where(c => IsEventName(c.Key))
            .Concat(Constants(typeof(GameEvent)).Select(c => KeyValuePair.Create(c.Key, c.Value)));
        // A Config event name equal to a GameEvent text forms a group of two here, even when each
        // table is free of repeats in itself.
        AssertDistinct(busNames);
    }

    internal static void AssertDistinct(IEnumerable<KeyValuePair<string, object>> constants)
    {
        // The values are strings behind object, and GroupBy compares them by content. Two
        // constants A and B that both hold "x" give the line "x": A, B.
        var shared = constants.GroupBy(c => c.Value)
            .Where(g => g.Count() > 1)
            .Select(g => $"\"{g.Key}\": {string.Join(", ", g.Select(c => c.Key))}")
            .ToList();
        // Collisions are gathered first and reported in one message, so a single run shows them
        // all.
        Assert.True(shared.Count == 0, "Constants that share a value: " + string.Join("; ", shared));
    }

    /// <summary>
    /// The last three keys lack the CACHE_ prefix and are listed by hand. Another stored key
    /// without the prefix stays out of the collision check until it is added here.
    /// </summary>
    private static bool IsStoredKey(string identifier) =>
        identifier.StartsWith("CACHE_", StringComparison.Ordinal)
        || identifier is nameof(Config.BLOCK_PASS_ID) or nameof(Config.RELATIVE_PROGRESS) or nameof(Config.POWER_NEXT_TIME);

    private static bool IsEventName(string identifier) =>
        identifier.StartsWith("APP_", StringComparison.Ordinal) || identifier == nameof(Config.EVENT_REFRESH_PUBLICITY);
}
