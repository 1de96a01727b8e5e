using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>The seat on a canteen or game-room field: the seated student gets up after the seat's practice time.</summary>
public sealed class Seat : Behaviour
{
    public const int Canteen = 9;


    /// <summary>The ground whose first-field duration the seat waits; the canteen when unset.</summary>
    public IOrderGround? dining { get; set; }

    /// <summary>The seated student's end step, until the wait is over.</summary>
    public Action? doAnimaEnd { get; private set; }

    /// <summary>Finds a live ground by id; the building manager's registry unless the scene gives its own.</summary>
    public Func<int, IOrderGround?> FindBuilding { get; set; } =
        id => DataVO.instance?.buildingManager?.GetBuildingById(id) as IOrderGround;

    /// <summary>
    /// Seats a student. When the seat's ground cannot be found it waits the given fallback ground's first-field
    /// time instead, so the student still gets up and frees its field; with neither it gets up at once.
    /// </summary>
    public void DoDiningBehaviour(Action? end, IOrderGround? fallback = null)
    {
        dining ??= FindBuilding(Canteen);
        var property = dining?.Property;
        if (property is null)
        {
            Log.Error("dining为空");
            property = fallback?.Property;
        }

        doAnimaEnd = end;
        int duration = property?.CalculateEfficiency(0) ?? 0;
        Invoke(nameof(DoDiningEndCallback), duration / 1000f);
    }

    public void DoDiningEndCallback()
    {
        var end = doAnimaEnd;
        doAnimaEnd = null;
        end?.Invoke();
    }
}
