namespace Engine.Physics;

/// <summary>
/// Works out, once per physics step, which colliders overlap a trigger, and tells the behaviours of both
/// objects: <see cref="Behaviour.OnTriggerEnter"/> the first step a pair overlaps, <see cref="Behaviour.OnTriggerStay"/>
/// each later step, <see cref="Behaviour.OnTriggerExit"/> the first step it no longer does (also when one side
/// was disabled, deactivated or destroyed meanwhile). A pair counts only when one side has a rigidbody and the
/// two do not share one. Boxes first meet in world bounds, then exactly (see <see cref="ShapeMath"/>).
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> stepTriggers = new();
    private readonly List<Bounds> stepBounds = new();
    private readonly List<Behaviour> receivers = new();
    private readonly List<(Collider A, Collider B)> exits = new();
    private readonly List<(Collider A, Collider B)> stays = new();
    private readonly List<(Collider A, Collider B)> enters = new();
    private Dictionary<(int, int), (Collider A, Collider B)> inside = new();
    private Dictionary<(int, int), (Collider A, Collider B)> found = new();

    private enum Message
    {
        Enter,
        Stay,
        Exit,
    }

    public void Step(IReadOnlyList<Collider> colliders)
    {
        FindOverlaps(colliders);
        SortOut();
        (inside, found) = (found, inside);
        found.Clear();
        Deliver();
    }

    private void FindOverlaps(IReadOnlyList<Collider> colliders)
    {
        stepTriggers.Clear();
        stepBounds.Clear();
        foreach (var c in colliders)
        {
            if (c.isTrigger)
            {
                stepTriggers.Add(c);
            }
        }

        // Most scenes have no trigger: then no bounds are worked out at all.
        if (stepTriggers.Count == 0)
        {
            return;
        }

        foreach (var c in colliders)
        {
            stepBounds.Add(c.bounds);
        }

        foreach (var trigger in stepTriggers)
        {
            var triggerBounds = stepBounds[trigger.Slot];
            for (int i = 0; i < colliders.Count; i++)
            {
                var other = colliders[i];
                // Two triggers are one pair: take it from the one with the lower id.
                bool counted = ReferenceEquals(other, trigger) || (other.isTrigger && other.InstanceId < trigger.InstanceId);
                if (!counted && triggerBounds.Intersects(stepBounds[i]) && Senses(trigger, other))
                {
                    found[Key(trigger, other)] = (trigger, other);
                }
            }
        }
    }

    private static bool Senses(Collider trigger, Collider other)
    {
        var a = trigger.attachedRigidbody;
        var b = other.attachedRigidbody;
        if ((a is null && b is null) || (a is not null && ReferenceEquals(a, b)))
        {
            return false;
        }

        var shapeA = trigger.Shape();
        var shapeB = other.Shape();
        return ShapeMath.Overlaps(shapeA, shapeB);
    }

    private void SortOut()
    {
        exits.Clear();
        stays.Clear();
        enters.Clear();
        foreach (var (key, pair) in inside)
        {
            if (!found.ContainsKey(key))
            {
                exits.Add(pair);
            }
        }

        foreach (var (key, pair) in found)
        {
            (inside.ContainsKey(key) ? stays : enters).Add(pair);
        }
    }

    // Leaving first, so a collider moving from one trigger into another hears that order.
    private void Deliver()
    {
        foreach (var (a, b) in exits)
        {
            Tell(a, b, Message.Exit);
        }

        foreach (var (a, b) in enters)
        {
            // A callback earlier in this step may have switched one side off: then the pair never began.
            if (IsLive(a) && IsLive(b))
            {
                Tell(a, b, Message.Enter);
            }
            else
            {
                inside.Remove(Key(a, b));
            }
        }

        foreach (var (a, b) in stays)
        {
            if (IsLive(a) && IsLive(b))
            {
                Tell(a, b, Message.Stay);
            }
        }
    }

    private static bool IsLive(Collider c) => c.Slot >= 0;

    private static (int, int) Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private void Tell(Collider a, Collider b, Message message)
    {
        TellObject(a, b, message);
        TellObject(b, a, message);
    }

    private void TellObject(Collider self, Collider other, Message message)
    {
        if (self.sceneObject.IsDestroyed)
        {
            return;
        }

        self.sceneObject.GetComponents(receivers);
        foreach (var behaviour in receivers)
        {
            if (behaviour.isActiveAndEnabled)
            {
                Call(behaviour, other, message);
            }
        }
    }

    private static void Call(Behaviour behaviour, Collider other, Message message)
    {
        try
        {
            switch (message)
            {
                case Message.Enter:
                    behaviour.OnTriggerEnter(other);
                    break;
                case Message.Stay:
                    behaviour.OnTriggerStay(other);
                    break;
                default:
                    behaviour.OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{behaviour.GetType().Name}.OnTrigger{message} on \"{behaviour.name}\"");
        }
    }
}
