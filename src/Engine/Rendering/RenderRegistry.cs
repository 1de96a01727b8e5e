using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>What can be seen this frame, and the collection of it into the frame's draw list.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = new();
    // The cameras' views as last taken, for visibility asked many times over.
    private readonly List<(uint Mask, ViewVolume Volume)> views = new();
    // Each enabled renderer keeps its draw in a slot, worked out again only when something it draws changes.
    // Freed slots are taken again last freed first and the list follows the slots, so the order of the
    // meshes stays what enabling and disabling made it.
    // The queue holds slots, not renderers, so working out the moved draws touches only their transforms.
    private readonly List<int> changedSlots = new();
    private readonly Stack<int> freeSlots = new();
    private MeshDraw[] meshDraws = [];
    private MeshRenderer?[] slotRenderers = [];
    private Transform?[] slotTransforms = [];
    private bool[] slotQueued = [];
    private bool[] slotFlashing = [];
    // More than the matrix changed, so the whole draw is worked out again.
    private bool[] slotRestyled = [];
    private int slotCount;
    private int meshCount;
    private readonly List<Light> lights = new();
    private readonly List<IUiDrawSource> uiSources = new();
    private readonly List<IWorldDrawSource> worldSources = new();
    private readonly HashSet<RenderTexture> targets = new();
    private readonly List<IImageEffect> effects = new();
    private Material? defaultMaterial;
    private bool runningEffects;
    private bool reportedStrayBlit;

    public DrawList DrawList { get; } = new();

    /// <summary>What the graphics can do; the window sets its own when it opens.</summary>
    public IGraphicsDevice Device { get; set; } = HeadlessGraphics.Instance;

    /// <summary>Render textures created and not yet released.</summary>
    public int RenderTargetCount => targets.Count;

    /// <summary>The standard material every renderer without one of its own shares.</summary>
    public Material DefaultMaterial => defaultMaterial ??= Material.Standard("Default");

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => cameras.FirstOrDefault(c => c.CompareTag("MainCamera")) ?? cameras.FirstOrDefault();

    public IReadOnlyList<Camera> Cameras => cameras;

    public int MeshCount => meshCount;

    public void AddUi(IUiDrawSource source)
    {
        if (!uiSources.Contains(source))
        {
            uiSources.Add(source);
        }
    }

    public void RemoveUi(IUiDrawSource source) => uiSources.Remove(source);

    // Found by reference: a particle system comes and goes with every pooled effect, and asking each listed
    // source whether it equals the newcomer would load every one of them.
    public void AddWorld(IWorldDrawSource source)
    {
        if (ReferenceLists.IndexOf(worldSources, source) < 0)
        {
            worldSources.Add(source);
        }
    }

    public void RemoveWorld(IWorldDrawSource source) => ReferenceLists.Remove(worldSources, source);

    /// <summary>Fills <see cref="DrawList"/> from everything enabled now; flashing materials pulse by <paramref name="seconds"/>.</summary>
    public void Collect(double seconds)
    {
        var list = DrawList;
        list.Clear();
        foreach (var camera in cameras.OrderBy(c => c.depth))
        {
            list.Cameras.Add(ViewWithEffects(camera));
        }

        foreach (var light in lights)
        {
            list.Lights.Add(light.ToInfo());
        }

        CollectMeshes(list.Meshes, seconds);

        foreach (var source in worldSources)
        {
            source.CollectMeshes(list.Meshes);
        }

        foreach (var source in uiSources.OrderBy(s => s.Order))
        {
            source.CollectUi(list.Ui);
        }

        // Last, so that textures first drawn or shown this frame are listed too.
        foreach (var target in targets)
        {
            list.RenderTargets.Add(target.ToInfo());
        }
    }

    /// <summary>Records one image-effect draw into this frame; see <see cref="Graphics.Blit(RenderTexture, RenderTexture?, Material?, int)"/>.</summary>
    internal void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass)
    {
        if (!runningEffects)
        {
            if (!reportedStrayBlit)
            {
                reportedStrayBlit = true;
                Log.Error("Graphics.Blit draws only inside a camera's image effect (OnRenderImage); this draw and any later ones elsewhere are dropped.");
            }

            return;
        }

        source.Create();
        destination?.Create();
        var list = DrawList;
        int start = list.BlitProperties.Count;
        int count = material?.CopyValues(list.BlitProperties) ?? 0;
        list.Blits.Add(new BlitCommand(source.Id, destination?.Id ?? 0, material?.shader?.name, Math.Max(pass, 0), start, count));
    }

    internal void AddTarget(RenderTexture t) => targets.Add(t);

    internal void RemoveTarget(RenderTexture t) => targets.Remove(t);

    private CameraView ViewWithEffects(Camera camera)
    {
        camera.targetTexture?.Create();
        var view = camera.ToView();
        LiveEffects(camera);
        if (effects.Count == 0)
        {
            camera.ReleaseEffectBuffers();
            return view;
        }

        var source = camera.EffectSource = Sized(camera.EffectSource, camera.OutputSize);
        int start = DrawList.Blits.Count;
        RunEffects(camera, source);
        return view with { EffectSource = source.Id, BlitStart = start, BlitCount = DrawList.Blits.Count - start };
    }

    private void LiveEffects(Camera camera)
    {
        camera.sceneObject.GetComponents(effects);
        effects.RemoveAll(static e => e is not Behaviour { isActiveAndEnabled: true });
    }

    // Effects chain: each reads what the one before drew, the last fills the camera's output.
    private void RunEffects(Camera camera, RenderTexture source)
    {
        var input = source;
        runningEffects = true;
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                bool last = i == effects.Count - 1;
                var output = last ? camera.targetTexture : NextBuffer(camera, input);
                try
                {
                    effects[i].OnRenderImage(input, output);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"the image effect {effects[i].GetType().Name} of camera \"{camera.name}\"");
                }

                input = output ?? input;
            }
        }
        finally
        {
            runningEffects = false;
        }
    }

    private static RenderTexture NextBuffer(Camera camera, RenderTexture input)
    {
        if (!ReferenceEquals(input, camera.EffectSource))
        {
            return camera.EffectSource!;
        }

        return camera.EffectScratch = Sized(camera.EffectScratch, camera.OutputSize);
    }

    // A camera's buffers follow its output's size; one of another size is released and made anew.
    private static RenderTexture Sized(RenderTexture? texture, (int Width, int Height) size)
    {
        if (texture is null || texture.width != size.Width || texture.height != size.Height)
        {
            texture?.Release();
            texture = new RenderTexture(size.Width, size.Height, 0);
        }

        texture.Create();
        return texture;
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer m)
    {
        if (m.DrawSlot >= 0)
        {
            return;
        }

        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : NewSlot();
        slotRenderers[slot] = m;
        slotTransforms[slot] = m.transform;
        meshCount++;
        m.StartDrawing(this, slot);
    }

    internal void Remove(MeshRenderer m)
    {
        int slot = m.DrawSlot;
        if (slot < 0 || !ReferenceEquals(slotRenderers[slot], m))
        {
            return;
        }

        m.StopDrawing();
        slotRenderers[slot] = null;
        slotTransforms[slot] = null;
        meshCount--;
        freeSlots.Push(slot);
    }

    /// <summary>
    /// Whether some enabled camera that draws <paramref name="layer"/> may see a ball at <paramref name="centre"/>,
    /// as the cameras stood at the last <see cref="TakeViews"/>.
    /// </summary>
    internal bool MaySee(Vector3 centre, float radius, int layer)
    {
        uint bit = 1u << (layer & 31);
        foreach (var (mask, volume) in views)
        {
            if ((mask & bit) != 0 && volume.MaySee(centre, radius))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Notes where every enabled camera stands and looks, for the <see cref="MaySee"/> questions that follow.</summary>
    internal void TakeViews()
    {
        views.Clear();
        foreach (var camera in cameras)
        {
            var (width, height) = camera.OutputSize;
            float aspect = height > 0 ? (float)width / height : 1f;
            views.Add((camera.cullingMask, new ViewVolume(camera.ToView(), aspect, camera.nearClipPlane, camera.farClipPlane)));
        }
    }

    /// <summary>Renderers waiting to be drawn again at their new pose or look.</summary>
    internal int QueuedChanges => changedSlots.Count;

    // A slot is queued once however often its renderer changes; a freed slot stays queued for whoever takes it next.
    internal void Changed(MeshRenderer m, bool restyled)
    {
        int slot = m.DrawSlot;
        slotRestyled[slot] |= restyled;
        if (!slotQueued[slot])
        {
            slotQueued[slot] = true;
            changedSlots.Add(slot);
        }
    }

    private int NewSlot()
    {
        if (slotCount == slotRenderers.Length)
        {
            int size = Math.Max(64, slotCount * 2);
            Array.Resize(ref slotRenderers, size);
            Array.Resize(ref meshDraws, size);
            Array.Resize(ref slotFlashing, size);
            Array.Resize(ref slotRestyled, size);
            Array.Resize(ref slotTransforms, size);
            Array.Resize(ref slotQueued, size);
        }

        return slotCount++;
    }

    private void CollectMeshes(List<MeshDraw> into, double seconds)
    {
        RefreshChanged();
        float flash = MeshRenderer.FlashAt(seconds);
        int start = into.Count;
        CollectionsMarshal.SetCount(into, start + meshCount);
        var span = CollectionsMarshal.AsSpan(into)[start..];
        int n = 0;
        for (int i = 0; i < slotCount; i++)
        {
            if (slotRenderers[i] is null)
            {
                continue;
            }

            span[n++] = slotFlashing[i] ? meshDraws[i] with { Flash = flash } : meshDraws[i];
        }
    }

    private void RefreshChanged()
    {
        foreach (int slot in CollectionsMarshal.AsSpan(changedSlots))
        {
            slotQueued[slot] = false;
            if (slotRenderers[slot] is not { } m)
            {
                continue;
            }

            if (slotRestyled[slot])
            {
                meshDraws[slot] = m.ToDraw(out slotFlashing[slot]);
                slotRestyled[slot] = false;
            }
            else
            {
                meshDraws[slot] = meshDraws[slot] with { World = slotTransforms[slot]!.localToWorldMatrix };
            }
        }

        changedSlots.Clear();
    }

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);
}

/// <summary>Anything that puts primitives into the world besides mesh renderers (particles, effects).</summary>
public interface IWorldDrawSource
{
    void CollectMeshes(List<MeshDraw> into);
}
