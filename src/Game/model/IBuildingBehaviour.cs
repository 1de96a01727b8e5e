namespace Marvek.Model;

/// <summary>The grounds' dispatch behaviour that sends students to the grounds.</summary>
public interface IBuildingBehaviour
{
    void Init();
}
