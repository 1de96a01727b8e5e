namespace Engine.Rendering;

/// <summary>
/// A picture drawn at run time: a camera's <see cref="Camera.targetTexture"/>, an image effect's buffer, or
/// what a <see cref="UI.RawImage"/> shows. The engine only keeps the books (size, depth buffer bits, whether
/// it is created); the window holds the pixels of every created one and frees them once it is released.
/// Drawing into or showing a texture that is not created creates it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static int lastId;
    private RenderRegistry? owner;

    /// <param name="depth">Bits of the depth buffer: 0 for none (a buffer only ever drawn over whole), 16 or more for a camera's target.</param>
    public RenderTexture(int width, int height, int depth)
        : base("RenderTexture", string.Empty)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        this.width = width;
        this.height = height;
        this.depth = depth;
        Id = Interlocked.Increment(ref lastId);
    }

    public int width { get; }

    public int height { get; }

    public int depth { get; }

    /// <summary>Names the texture in the frame's draw list; never 0, which stands for the screen.</summary>
    public int Id { get; }

    public bool IsCreated() => owner is not null;

    /// <summary>Makes the texture live in the running engine; true once it is.</summary>
    public bool Create()
    {
        if (owner is null && GameEngine.Current is { } engine)
        {
            owner = engine.Rendering;
            owner.AddTarget(this);
        }

        return owner is not null;
    }

    /// <summary>Gives the pixels back; the texture can be created again later.</summary>
    public void Release()
    {
        owner?.RemoveTarget(this);
        owner = null;
    }

    internal RenderTargetInfo ToInfo() => new(Id, width, height, depth);
}

/// <summary>A created render texture as the frame lists it, for the window to keep its pixels.</summary>
public readonly record struct RenderTargetInfo(int Id, int Width, int Height, int Depth);
