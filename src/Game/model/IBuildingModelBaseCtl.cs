using Engine;

namespace Marvek.Model;

/// <summary>The component of a ground's base model: it knows its ground and where the practice cars stand.</summary>
public interface IBuildingModelBaseCtl
{
    void SetType(int buildingId);

    /// <summary>The anchor a practice car stands on, by its anchor name; none when the model has no such anchor.</summary>
    Transform? getCarParent(string anchorName);
}
