using Engine;

namespace Marvek.Model;

/// <summary>The component of a ground's base model: it knows its ground and where the practice cars stand.</summary>
public interface IBuildingModelBaseCtl
{
    void SetType(int buildingId);

    /// <summary>The anchor a practice car stands on, by its anchor name; a model without that anchor logs it and may give none.</summary>
    Transform? getCarParent(string anchorName);
}
