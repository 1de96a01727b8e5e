using System.Numerics;

namespace Marvek.Engine.Raylib.Tests;

internal static class MeshAssert
{
    /// <summary>Every triangle has an area and winds towards its corners' normals, so back-face culling keeps the outside.</summary>
    public static void FacesOutwards(Vector3[] p, Vector3[] n, ushort[] index)
    {
        Assert.Equal(0, index.Length % 3);
        for (var t = 0; t < index.Length; t += 3)
        {
            var (a, b, c) = (index[t], index[t + 1], index[t + 2]);
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(face.Length() > 1e-6f, $"triangle {t / 3} has no area");
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"triangle {t / 3} faces inwards");
        }
    }
}
