using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Owns the lifecycle of behaviours: waking, enabling, starting, the per-frame passes and tear-down.
/// While a scene or template is being built, activation of the new objects waits until the build is done,
/// so every Awake sees a complete tree.
/// </summary>
internal sealed class Lifecycle
{
    private const int UpdateSlot = 0;
    internal const int FixedSlot = 1;
    private const int LateSlot = 2;
    private const int PauseSlot = 3;
    private const int QuitSlot = 4;
    private const long NotSeen = -1;
    private const int MaskCacheSize = 64;

    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskByType = new();

    private readonly GameEngine engine;
    private readonly BehaviourList update = new(UpdateSlot);
    private readonly BehaviourList fixedUpdate = new(FixedSlot);
    private readonly BehaviourList lateUpdate = new(LateSlot);
    private readonly BehaviourList pause = new(PauseSlot);
    private readonly BehaviourList quit = new(QuitSlot);
    private readonly List<Behaviour> startQueue = new();
    // The masks of the few behaviour types a scene wakes and puts to sleep over and over, placed by the type's handle,
    // so the usual look-up is one compare instead of a shared table's hashing.
    private readonly (Type? Type, CallbackMask Mask)[] recentMasks = new (Type?, CallbackMask)[MaskCacheSize];
    private readonly List<SceneObject> builtObjects = new();
    private int buildDepth;
    // Bumped whenever an object's active flag or parent changes. While it stands still, an object once seen active in
    // its hierarchy stays so unless destroyed, so waking a figure need not walk up to the root for every behaviour.
    private long hierarchyVersion;

    public Lifecycle(GameEngine engine) => this.engine = engine;

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Pause = 8,
        Quit = 16,

        // A layout element or controller: its canvas's layout pass must find it, or drop it, when it goes live or dormant.
        Layout = 32,
    }

    public int UpdatingCount => update.Count;

    /// <summary>Runs a build (scene or template); objects created inside wake together when the outermost build ends.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
            if (buildDepth == 0)
            {
                ActivateBuiltObjects();
            }
        }
    }

    public void NoteCreated(SceneObject obj)
    {
        if (buildDepth > 0)
        {
            obj.AwaitingBuild = true;
            builtObjects.Add(obj);
        }
    }

    public void OnComponentAdded(Component component)
    {
        var obj = component.sceneObject;
        if (component is Behaviour b && !obj.AwaitingBuild && obj.activeInHierarchy)
        {
            long seenAt = hierarchyVersion;
            Activate(b, ref seenAt);
        }
    }

    /// <summary>Called when an object's active flag or parent changes.</summary>
    public void NoteHierarchyChanged() => hierarchyVersion++;

    public void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        if (active)
        {
            ActivateTree(obj, NotSeen);
        }
        else
        {
            DeactivateTree(obj);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        var obj = b.sceneObject;
        if (obj.AwaitingBuild || !b.IsAwake || !obj.activeInHierarchy)
        {
            return;
        }

        // A behaviour switched off before it went live (in its own Awake, say) never heard OnEnable,
        // so it must not hear OnDisable either.
        if (b.enabled && !b.IsLive)
        {
            GoLive(b);
        }
        else if (!b.enabled && b.IsLive)
        {
            GoDormant(b, stopRoutines: false);
        }
    }

    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.InStartQueue = false;
            if (b.IsLive && !b.IsStarted)
            {
                b.IsStarted = true;
                Guarded<StartCallback>.Call(b);
            }
        }

        startQueue.Clear();
    }

    public void RunUpdate() => update.Run<Guarded<UpdateCallback>>();

    public void RunFixedUpdate() => fixedUpdate.Run<Guarded<FixedUpdateCallback>>();

    public void RestFixedUpdate(Behaviour b) => fixedUpdate.Rest(b);

    public void WakeFixedUpdate(Behaviour b) => fixedUpdate.Wake(b);

    public void WakeFixedUpdates() => fixedUpdate.WakeAll();

    public void RunLateUpdate() => lateUpdate.Run<Guarded<LateUpdateCallback>>();

    public void BroadcastPause(bool paused)
    {
        foreach (var b in pause.Snapshot())
        {
            if (b.IsLive)
            {
                Call(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
            }
        }
    }

    public void BroadcastQuit()
    {
        foreach (var b in quit.Snapshot())
        {
            if (b.IsLive)
            {
                Guarded<QuitCallback>.Call(b);
            }
        }
    }

    /// <summary>Tears an object down now: disable callbacks first, then destroy callbacks, then detach.</summary>
    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.activeInHierarchy && !obj.AwaitingBuild)
        {
            DeactivateTree(obj);
        }

        var nodes = new List<SceneObject>();
        CollectTree(obj, nodes);
        foreach (var node in nodes)
        {
            foreach (var c in node.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    EndBehaviour(b);
                }
            }
        }

        obj.transform.DetachFromParent();
        foreach (var node in nodes)
        {
            foreach (var c in node.Components)
            {
                c.MarkDestroyed();
            }

            node.MarkDestroyed();
        }
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            Log.Error($"The transform of \"{component.name}\" cannot be destroyed; destroy the object instead.");
            return;
        }

        if (component is Behaviour b)
        {
            if (b.IsLive)
            {
                GoDormant(b, stopRoutines: true);
            }

            EndBehaviour(b);
        }

        component.sceneObject.RemoveComponent(component);
        component.MarkDestroyed();
    }

    private static void Call(Behaviour b, Action<Behaviour> callback, string callbackName)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Failed(e, b, callbackName);
        }
    }

    private static void Failed(Exception e, Behaviour b, string callbackName) =>
        Log.Exception(e, $"{b.GetType().Name}.{callbackName} on \"{b.name}\"");

    private static CallbackMask MaskOf(Type type) => MaskByType.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.None;
        if (Overrides(t, nameof(Behaviour.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(t, nameof(Behaviour.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(t, nameof(Behaviour.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(t, nameof(Behaviour.OnApplicationPause), typeof(bool)))
        {
            mask |= CallbackMask.Pause;
        }

        if (Overrides(t, nameof(Behaviour.OnApplicationQuit)))
        {
            mask |= CallbackMask.Quit;
        }

        if (typeof(UI.ILayoutElement).IsAssignableFrom(t) || typeof(UI.ILayoutController).IsAssignableFrom(t))
        {
            mask |= CallbackMask.Layout;
        }

        return mask;
    });

    private CallbackMask MaskOf(Behaviour b)
    {
        var type = b.GetType();
        nuint handle = (nuint)type.TypeHandle.Value;
        ref var recent = ref recentMasks[(int)((handle >> 3) ^ (handle >> 9)) & (MaskCacheSize - 1)];
        if (!ReferenceEquals(recent.Type, type))
        {
            recent = (type, MaskOf(type));
        }

        return recent.Mask;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, parameters, null);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.transform.childCount; i++)
        {
            CollectTree(obj.transform.GetChild(i).sceneObject, into);
        }
    }

    private void ActivateBuiltObjects()
    {
        var built = builtObjects.ToArray();
        builtObjects.Clear();
        foreach (var obj in built)
        {
            obj.AwaitingBuild = false;
        }

        foreach (var obj in built)
        {
            long seenAt = NotSeen;
            if (!obj.IsDestroyed && IsActive(obj, ref seenAt))
            {
                ActivateComponents(obj, ref seenAt);
            }
        }
    }

    /// <summary>Wakes the tree; <paramref name="parentSeenAt"/> is the version at which its parent was seen active, or <see cref="NotSeen"/>.</summary>
    private void ActivateTree(SceneObject obj, long parentSeenAt)
    {
        if (obj.AwaitingBuild || !obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }

        PrefetchChildren(obj.transform);
        // With its own flag on, the object is active exactly when its parent still is.
        long seenAt = parentSeenAt;
        if (!IsActive(obj, ref seenAt) || !ActivateComponents(obj, ref seenAt))
        {
            return;
        }

        for (int i = 0; i < obj.transform.childCount; i++)
        {
            ActivateTree(obj.transform.GetChild(i).sceneObject, seenAt);
        }
    }

    /// <summary>
    /// Wakes the object, seen active at <paramref name="seenAt"/>, behaviour by behaviour in order; false when one
    /// of them deactivated the object, which stops the rest.
    /// </summary>
    private bool ActivateComponents(SceneObject obj, ref long seenAt)
    {
        if (obj.BehaviourCount == 0)
        {
            return true;
        }

        var buffer = default(BehaviourBuffer);
        foreach (var b in Snapshot(obj, buffer))
        {
            if (!b.IsDestroyed)
            {
                Activate(b, ref seenAt);
            }

            if (!IsActive(obj, ref seenAt))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the object is active in its hierarchy, walking up only when something changed since
    /// <paramref name="seenAt"/>, the version at which it (or its parent, its own flag being on) was last seen active.
    /// </summary>
    private bool IsActive(SceneObject obj, ref long seenAt)
    {
        if (seenAt == hierarchyVersion && obj.activeSelf && !obj.IsDestroyed)
        {
            return true;
        }

        // A callback may have switched an ancestor off, or moved the object, since it was last seen.
        if (obj.activeInHierarchy)
        {
            seenAt = hierarchyVersion;
            return true;
        }

        seenAt = NotSeen;
        return false;
    }

    private void DeactivateTree(SceneObject obj)
    {
        if (obj.AwaitingBuild || obj.IsDestroyed)
        {
            return;
        }

        var buffer = default(BehaviourBuffer);
        var snapshot = Snapshot(obj, buffer);
        PrefetchChildren(obj.transform);
        foreach (var b in snapshot)
        {
            if (b.IsLive)
            {
                GoDormant(b, stopRoutines: true);
            }
            else
            {
                // A disabled behaviour keeps its routines, but not once its object goes inactive.
                b.StopAllCoroutines();
            }
        }

        for (int i = 0; i < obj.transform.childCount; i++)
        {
            var child = obj.transform.GetChild(i).sceneObject;
            if (child.activeSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    /// <summary>The object's behaviours as they are now, whatever their callbacks add or remove meanwhile; in <paramref name="room"/> when they fit.</summary>
    private static Span<Behaviour> Snapshot(SceneObject obj, Span<Behaviour> room)
    {
        int count = obj.BehaviourCount;
        var snapshot = count <= room.Length ? room[..count] : new Behaviour[count];
        obj.CopyBehavioursTo(snapshot);
        foreach (var b in snapshot)
        {
            MemoryHints.Prefetch(b);
        }

        return snapshot;
    }

    // Pooled figures wait long enough to fall out of the caches; loading their parts while the callbacks run hides much of that.
    private static void PrefetchChildren(Transform transform)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            MemoryHints.Prefetch(transform.GetChild(i));
        }
    }

    private void Activate(Behaviour b, ref long seenAt)
    {
        if (!b.IsAwake)
        {
            b.IsAwake = true;
            Guarded<AwakeCallback>.Call(b);
        }

        if (b.enabled && !b.IsLive && !b.IsDestroyed && IsActive(b.sceneObject, ref seenAt))
        {
            GoLive(b);
        }
    }

    private void GoLive(Behaviour b)
    {
        b.IsLive = true;
        var mask = MaskOf(b);
        if ((mask & CallbackMask.Update) != 0)
        {
            update.Add(b);
        }

        if ((mask & CallbackMask.FixedUpdate) != 0)
        {
            fixedUpdate.Add(b);
        }

        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            lateUpdate.Add(b);
        }

        if ((mask & CallbackMask.Pause) != 0)
        {
            pause.Add(b);
        }

        if ((mask & CallbackMask.Quit) != 0)
        {
            quit.Add(b);
        }

        if (!b.IsStarted && !b.InStartQueue)
        {
            b.InStartQueue = true;
            startQueue.Add(b);
        }

        if ((mask & CallbackMask.Layout) != 0)
        {
            UI.Canvas.TreeChanged(b);
        }

        Guarded<OnEnableCallback>.Call(b);
    }

    private void GoDormant(Behaviour b, bool stopRoutines)
    {
        b.IsLive = false;
        var mask = MaskOf(b);
        if ((mask & CallbackMask.Layout) != 0)
        {
            UI.Canvas.TreeChanged(b);
        }

        // Going live put it only in the passes its type takes part in, so only those need looking at.
        RemoveIf(mask, CallbackMask.Update, update, b);
        RemoveIf(mask, CallbackMask.FixedUpdate, fixedUpdate, b);
        RemoveIf(mask, CallbackMask.LateUpdate, lateUpdate, b);
        RemoveIf(mask, CallbackMask.Pause, pause, b);
        RemoveIf(mask, CallbackMask.Quit, quit, b);
        if (stopRoutines)
        {
            b.StopAllCoroutines();
        }

        Guarded<OnDisableCallback>.Call(b);
    }

    private static void RemoveIf(CallbackMask mask, CallbackMask pass, BehaviourList list, Behaviour b)
    {
        if ((mask & pass) != 0)
        {
            list.Remove(b);
        }
    }

    private void EndBehaviour(Behaviour b)
    {
        b.StopAllCoroutines();
        engine.DelayedCalls.Cancel(b, null);
        if (b.IsAwake)
        {
            Guarded<OnDestroyCallback>.Call(b);
        }
    }

    // Room on the stack for the behaviours of one object, so walking a tree allocates nothing for the usual few.
    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct BehaviourBuffer
    {
        public const int Length = 8;

        private Behaviour element;
    }

    // One callback, called through a type so the call is made directly rather than through a delegate.
    private interface ICallback
    {
        static abstract string Name { get; }

        static abstract void Invoke(Behaviour b);
    }

    // A fault in one behaviour's callback is logged and the caller goes on with the others.
    private readonly struct Guarded<TCallback> : IBehaviourPass
        where TCallback : struct, ICallback
    {
        public static void Call(Behaviour b)
        {
            try
            {
                TCallback.Invoke(b);
            }
            catch (Exception e)
            {
                Failed(e, b, TCallback.Name);
            }
        }
    }

    private readonly struct UpdateCallback : ICallback
    {
        public static string Name => nameof(Behaviour.Update);

        public static void Invoke(Behaviour b) => b.Update();
    }

    private readonly struct FixedUpdateCallback : ICallback
    {
        public static string Name => nameof(Behaviour.FixedUpdate);

        public static void Invoke(Behaviour b) => b.FixedUpdate();
    }

    private readonly struct LateUpdateCallback : ICallback
    {
        public static string Name => nameof(Behaviour.LateUpdate);

        public static void Invoke(Behaviour b) => b.LateUpdate();
    }

    private readonly struct AwakeCallback : ICallback
    {
        public static string Name => nameof(Behaviour.Awake);

        public static void Invoke(Behaviour b) => b.Awake();
    }

    private readonly struct OnEnableCallback : ICallback
    {
        public static string Name => nameof(Behaviour.OnEnable);

        public static void Invoke(Behaviour b) => b.OnEnable();
    }

    private readonly struct StartCallback : ICallback
    {
        public static string Name => nameof(Behaviour.Start);

        public static void Invoke(Behaviour b) => b.Start();
    }

    private readonly struct OnDisableCallback : ICallback
    {
        public static string Name => nameof(Behaviour.OnDisable);

        public static void Invoke(Behaviour b) => b.OnDisable();
    }

    private readonly struct OnDestroyCallback : ICallback
    {
        public static string Name => nameof(Behaviour.OnDestroy);

        public static void Invoke(Behaviour b) => b.OnDestroy();
    }

    private readonly struct QuitCallback : ICallback
    {
        public static string Name => nameof(Behaviour.OnApplicationQuit);

        public static void Invoke(Behaviour b) => b.OnApplicationQuit();
    }
}
