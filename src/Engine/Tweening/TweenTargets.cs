using System.Numerics;

namespace Engine.Tweening;

/// <summary>Something with a colour a tween can drive (renderers now, UI graphics and materials later).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something with an opacity of its own, 0..1 (a canvas group, say).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>A UI element placed by an anchored position.</summary>
public interface IAnchoredTarget
{
    Vector2 anchoredPosition { get; set; }
}

/// <summary>A material-like thing whose main texture can slide.</summary>
public interface ITextureOffsetTarget
{
    Vector2 textureOffset { get; set; }
}
