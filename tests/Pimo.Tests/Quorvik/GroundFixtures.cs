using Engine;
using Engine.Rendering;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

internal static class GroundFixtures
{
    /// <summary>A strip mesh of columns at x0, x0 + 1, …, each <paramref name="height"/> high over a floor at y = 0.</summary>
    public static Mesh Columns(string name, int count, float x0 = 0f, float height = 2f) => Columns(name, Enumerable.Repeat(height, count).ToArray(), x0);

    /// <summary>A strip mesh of columns at x0, x0 + 1, … of the given heights over a floor at y = 0.</summary>
    public static Mesh Columns(string name, float[] heights, float x0 = 0f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i < heights.Length; i++)
        {
            vertices.Add(new Vector3(x0 + i, heights[i], 0f));
            vertices.Add(new Vector3(x0 + i, 0f, 0f));
            var s = vertices.Count;
            if (s >= 4) triangles.AddRange([s - 4, s - 2, s - 1, s - 1, s - 3, s - 4]);
        }
        return TileCurve.MakeMesh(vertices, triangles, name);
    }
}
