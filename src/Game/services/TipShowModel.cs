using System.Numerics;

/// <summary>The payload of "Tips_Building": the tapped ground that cannot be opened yet and the tap's world point.</summary>
public sealed class TipShowModel
{
    public TipShowModel(int id, Vector3 tempPos)
    {
        buildingId = id;
        pos = tempPos;
    }

    public int buildingId;

    public Vector3 pos;
}
