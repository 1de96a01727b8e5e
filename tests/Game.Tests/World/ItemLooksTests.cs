/*
 * Builds the look of each shipped upgrade item except cars and inspects the resulting parts, then
 * checks which names the look builder accepts. Register turns the items into templates, which are
 * found by folder and name and instantiated one after another. Errors are gathered from the log
 * during the loop and asserted at the end.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Marvek.Game.Tests.Data;
using Marvek.Game.Tests.Model;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

public sealed class ItemLooksTests
{
    [Fact]
    public void EveryObjectTheShippedItemsName_IsBuiltWithoutErrors_UnderTheClocksTint_AndNeverShrinksWithTheLevel()
    {
        using var fx = new TableFixture(ShippedData.LocalDataText).Boot();
        var errors = new List<string>();
        void OnLog(string message, string stackTrace, LogKind kind)
        {
            if (kind is LogKind.Error or LogKind.Exception)
            {
                errors.Add(message);
            }
        }

        Log.MessageReceived += OnLog;
        try
        {
            var items = fx.Root.configDataManager!.buildUpgradeItems.Where(i => i.achievementTypeID != (int)BuildUpgradeItemType.Car).ToList();
            ItemLooks.Register(fx.Host.Engine, items);
            foreach (var item in items)
            {
                // The names in fieldPrefab are separated by | and compared in that order, starting
                // afresh for each item. Part counts of 4, 4, 6 pass, while 6, 5 fails.
                int previous = 0;
                foreach (string name in item.fieldPrefab!.Split('|'))
                {
                    var obj = fx.Host.Engine.Templates.Instantiate(fx.Host.Engine.Templates.Find("prefabs/" + item.fileFolder + "/" + name)!);
                    var parts = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
                    // Parts whose name starts with LightPrefix are exempt from the tint; inactive
                    // parts are checked as well.
                    Assert.All(parts.Where(p => !p.name.StartsWith(DayNightDressing.LightPrefix, StringComparison.Ordinal)), p => Assert.NotNull(p.GetComponent<DayNightColor>()));
                    Assert.True(parts.Length >= previous, $"{name} of item {item.upgradeID} has fewer parts than the level before");
                    previous = parts.Length;
                    // Destroyed at once, since no frame runs in this loop to carry out a delayed
                    // removal.
                    EngineObject.DestroyImmediate(obj);
                }
            }
        }
        finally
        {
            // Log outlives the test, so the handler must come off even when an assertion throws.
            Log.MessageReceived -= OnLog;
        }

        Assert.Empty(errors);
    }

    /// <summary>
    /// A name needs a known look and a level from 1 up: bench_0 and bare bench give null, as does
    /// the unknown rocket. The look vacancy is accepted without a level.
    /// </summary>
    [Theory]
    [InlineData("bench_1", true)]
    [InlineData("ad3_7", true)]
    [InlineData("vacancy", true)]
    [InlineData("bench", false)]
    [InlineData("bench_0", false)]
    [InlineData("rocket_2", false)]
    public void ANameIsALookAndALevel(string name, bool known) => Assert.Equal(known, ItemLooks.Builder(name) is not null);
}
