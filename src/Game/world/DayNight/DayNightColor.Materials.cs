using Engine;
using Engine.Rendering;

namespace Marvek.World;

// TEMPORARY until the engine's materials land: the renderer is found, its properties are not written yet.
public sealed partial class DayNightColor
{
    private MeshRenderer? meshRenderer;

    private bool HasMaterials => meshRenderer is not null;

    private void TakeMaterials() => meshRenderer = GetComponent<MeshRenderer>();

    private void SetMaterialColor(string property, Color color)
    {
    }

    private void SetMaterialFloat(string property, float value)
    {
    }
}
