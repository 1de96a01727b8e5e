namespace Engine.Rendering;

/// <summary>What can be seen this frame, and the collection of it into the frame's draw list.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = new();
    private readonly HashSet<MeshRenderer> meshes = new();
    private readonly List<Light> lights = new();
    private readonly List<IUiDrawSource> uiSources = new();
    private readonly List<IWorldDrawSource> worldSources = new();
    private Material? defaultMaterial;

    public DrawList DrawList { get; } = new();

    /// <summary>The standard material every renderer without one of its own shares.</summary>
    public Material DefaultMaterial => defaultMaterial ??= Material.Standard("Default");

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => cameras.FirstOrDefault(c => c.CompareTag("MainCamera")) ?? cameras.FirstOrDefault();

    public IReadOnlyList<Camera> Cameras => cameras;

    public int MeshCount => meshes.Count;

    public void AddUi(IUiDrawSource source)
    {
        if (!uiSources.Contains(source))
        {
            uiSources.Add(source);
        }
    }

    public void RemoveUi(IUiDrawSource source) => uiSources.Remove(source);

    public void AddWorld(IWorldDrawSource source)
    {
        if (!worldSources.Contains(source))
        {
            worldSources.Add(source);
        }
    }

    public void RemoveWorld(IWorldDrawSource source) => worldSources.Remove(source);

    /// <summary>Fills <see cref="DrawList"/> from everything enabled now; flashing materials pulse by <paramref name="seconds"/>.</summary>
    public void Collect(double seconds)
    {
        var list = DrawList;
        list.Clear();
        foreach (var camera in cameras.OrderBy(c => c.depth))
        {
            list.Cameras.Add(camera.ToView());
        }

        foreach (var light in lights)
        {
            list.Lights.Add(light.ToInfo());
        }

        foreach (var m in meshes)
        {
            list.Meshes.Add(m.ToDraw(seconds));
        }

        foreach (var source in worldSources)
        {
            source.CollectMeshes(list.Meshes);
        }

        foreach (var source in uiSources.OrderBy(s => s.Order))
        {
            source.CollectUi(list.Ui);
        }
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer m) => meshes.Add(m);

    internal void Remove(MeshRenderer m) => meshes.Remove(m);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);
}

/// <summary>Anything that puts primitives into the world besides mesh renderers (particles, effects).</summary>
public interface IWorldDrawSource
{
    void CollectMeshes(List<MeshDraw> into);
}
