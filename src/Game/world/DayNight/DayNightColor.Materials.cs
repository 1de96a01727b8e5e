using Engine;
using Engine.Rendering;

namespace Marvek.World;

public sealed partial class DayNightColor
{
    /// <summary>The renderer's own material instances, taken when the component is enabled and when it starts.</summary>
    public Material[] materials { get; private set; } = [];

    private bool HasMaterials => materials.Length > 0;

    private void TakeMaterials() => materials = GetComponent<MeshRenderer>()?.materials ?? [];

    // Written only where the material has the property, as the shader would read it.
    private void SetMaterialColor(string property, Color color)
    {
        foreach (var material in materials)
        {
            if (material.HasProperty(property))
            {
                material.SetColor(property, color);
            }
        }
    }

    private void SetMaterialFloat(string property, float value)
    {
        foreach (var material in materials)
        {
            if (material.HasProperty(property))
            {
                material.SetFloat(property, value);
            }
        }
    }
}
