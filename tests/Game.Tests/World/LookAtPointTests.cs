/*
 * Exercises the marker index through a headless engine, without loading any school scene. Each
 * test hangs markers under the two parent objects given to the index, runs one frame where the
 * index is needed, then reads its dictionary or asks it to play the creation effects of a ground
 * and item. What comes out is observed from three sides: car effects through the listener,
 * warnings through the log, and particle systems by searching the scene.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The index of look-at and effect markers and the creation effects it plays.</summary>
public sealed class LookAtPointTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 4 });
    private readonly List<string> warnings = new();
    private readonly List<CarEffectEventData> carEffects = new();
    private readonly SceneObject looks = new("FieldPoints");
    private readonly SceneObject effects = new("FieldEffectPoints");
    private readonly BuildingFieldMgr index;

    public LookAtPointTests()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        ListenerManager.Add(GEventType.CarEffect, OnCarEffect);
        // The callback tells where a ground's built effect goes. Here it knows ground 2 alone, so
        // a built effect for ground 2 is expected at (50, 0, 60), and other grounds get null.
        FieldEffects.Register(host.Engine, id => id == 2 ? new Vector3(50f, 0f, 60f) : null);
        index = new SceneObject("LookAtPoints").AddComponent<BuildingFieldMgr>();
        index.filedParentGo = looks;
        index.filedEffectParentGo = effects;
    }

    public void Dispose()
    {
        // The listener list and the log are static and outlive this instance, so both handlers are
        // taken off; otherwise later tests would still feed these lists.
        ListenerManager.Remove(GEventType.CarEffect, OnCarEffect);
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    /// <summary>
    /// A field or built flag selects the ground's own effect, so ground 10 gives two different
    /// paths. A flagged marker whose ground has no such effect yields null and does not fall back
    /// to the generic one: ground 4 with the built flag gives null, while with neither flag its Big
    /// size gives l_p.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Small, "prefabs/effect_prefabs/column/ReverPackingBuilding_p")]
    [InlineData(6, true, false, RightAngleTurnEffectType.P2, UpgreadeEffectSize.Small, "prefabs/effect_prefabs/column/RightAngleTurnBuilding_p2")]
    [InlineData(10, true, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Small, "prefabs/effect_prefabs/column/DiningHallBuilding_p")]
    [InlineData(10, false, true, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Small, "prefabs/effect_prefabs/GamingBuilding_builttx")]
    [InlineData(1, true, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Big, null)]
    [InlineData(4, false, true, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Big, null)]
    [InlineData(15, true, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Mid, null)]
    [InlineData(4, false, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Big, "prefabs/effect_prefabs/column/l_p")]
    [InlineData(16, false, false, RightAngleTurnEffectType.P1, UpgreadeEffectSize.Mid, "prefabs/effect_prefabs/column/m_p")]
    public void AMarker_PlaysItsGroundsFieldOrBuiltEffect_OrTheGenericOneOfItsSize(int ground, bool isField, bool isBuilt, RightAngleTurnEffectType turn, UpgreadeEffectSize size, string? path)
    {
        var point = Marker(effects, ground, 1, Vector3.Zero);
        point.isField = isField;
        point.isBuilttx = isBuilt;
        point.rightAngleTurnEffectType = turn;
        point.effectSize = size;

        Assert.Equal(path, FieldEffects.PathFor(point, ground));
        // Rows that expect null pass here at once; for the rest the path must also be known to the
        // engine, or playing it would have nothing to instantiate.
        Assert.True(path is null || host.Engine.Templates.IsRegistered(path), "every path a marker names has its template");
    }

    [Fact]
    public void AnItemWithCarAndOtherMarkers_SendsOneCarEffectPerCarMarker_AndPlaysTheOthersAtTheirPlaces_WhichThenRemoveThemselves()
    {
        var car1 = Marker(effects, 2, 204, new Vector3(1f, 0f, 1f));
        car1.isCar = true;
        car1.effectSize = UpgreadeEffectSize.Mid;
        var field = Marker(effects, 2, 204, new Vector3(5f, 0f, 5f));
        field.isField = true;
        var car2 = Marker(effects, 2, 204, new Vector3(2f, 0f, 2f));
        car2.isCar = true;
        car2.effectSize = UpgreadeEffectSize.Big;
        // The marker sits at the origin while the callback answers (50, 0, 60), so the position
        // checked below shows which of the two the built effect uses.
        Marker(effects, 2, 204, Vector3.Zero).isBuilttx = true;
        // The flags and sizes are set before this frame, and the index is asked only after it.
        host.Step();

        index.PlayCreateFieldEffect(2, 204);

        // Comparing the whole sequence also fixes the order: Mid from the first car marker comes
        // before Big from the second, and the markers between and after them send nothing.
        Assert.Equal([(2, UpgreadeEffectSize.Mid), (2, UpgreadeEffectSize.Big)], carEffects.Select(e => (e.intParameter, e.upgreadeEffectSize)));
        var column = Assert.Single(field.GetComponentsInChildren<ParticleSystem>());
        Assert.Equal(field.transform.position, column.transform.position);
        Assert.True(column.isPlaying);
        var built = Assert.Single(AllEffects(), fx => fx.name == "ReverPackingBuilding_builttx");
        Assert.Equal(new Vector3(50f, 0f, 60f), built.transform.position);
        Assert.Null(built.transform.parent);

        // Five seconds outlast the effects. The search includes inactive objects, so an effect
        // that was merely switched off would still be found.
        host.RunFor(5f);
        Assert.Empty(AllEffects());
    }

    [Fact]
    public void OnlyActiveMarkersAreIndexed_ALaterOneReplacesAnEarlierOne_AndAKeyWithoutEffectsIsAWarning()
    {
        // Both markers share the key 3-301, and the one created second must win.
        var first = Marker(looks, 3, 301, Vector3.Zero);
        var second = Marker(looks, 3, 301, Vector3.One);
        Marker(looks, 3, 302, Vector3.Zero).sceneObject.SetActive(false);
        // The only marker for 3-303 is switched off before the frame, so asking for that key has
        // to end in the warning.
        Marker(effects, 3, 303, Vector3.Zero).sceneObject.SetActive(false);
        host.Step();

        Assert.Same(second, index.fieldPointDic["3-301"]);
        Assert.NotSame(first, index.fieldPointDic["3-301"]);
        Assert.False(index.fieldPointDic.ContainsKey("3-302"));
        Assert.Same(index, BuildingFieldMgr.instance);

        index.PlayCreateFieldEffect(3, 303);

        // Comparing the full list also proves that the replaced duplicate and the inactive markers
        // raised no warning of their own.
        Assert.Equal(["buildingID : 3  upgradeId : 303 不存在"], warnings);
        Assert.Empty(AllEffects());
    }

    /// <summary>
    /// The ids are given both in the object's name and on the component. They are assigned after
    /// AddComponent, so they are not yet set while the component is being added.
    /// </summary>
    private static BuildingFiledLookAtPoint Marker(SceneObject parent, int ground, int item, Vector3 position)
    {
        var obj = new SceneObject(BuildingFieldMgr.Key(ground, item));
        obj.transform.SetParent(parent.transform, worldPositionStays: false);
        obj.transform.position = position;
        var point = obj.AddComponent<BuildingFiledLookAtPoint>();
        point.buildingId = ground;
        point.upgradeID = item;
        return point;
    }

    /// <summary>
    /// Starts from the scene's roots, so it finds effects parented to a marker as well as those
    /// standing alone.
    /// </summary>
    private List<ParticleSystem> AllEffects() =>
        host.Engine.Scenes.activeScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<ParticleSystem>(includeInactive: true)).ToList();

    /// <summary>
    /// A null or differently typed payload fails the assertion instead of being skipped.
    /// </summary>
    private void OnCarEffect(GEventData? data) => carEffects.Add(Assert.IsType<CarEffectEventData>(data));

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind == LogKind.Warning)
        {
            warnings.Add(message);
        }
    }
}
