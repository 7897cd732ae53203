using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

public partial class DeformableGround
{
    /// <summary>One mesh strip of a ground and the per-column state of its dirt.</summary>
    public sealed class DeformableGroundMesh
    {
        public Transform Transform;
        public MeshRenderer? Renderer;
        public Mesh Mesh;
        public Vector3[] Vertices;
        public Vector2[] OriginalSurface = [];
        public float[] TargetSurfaceLevel = [];
        public float[] SurfaceVelocity = [];
        public float[] SpawnAccumulator = [];
        public float HorizontalVelocity;
        public float ShiftAccumulator;
        public Dictionary<int, List<IBuryable>>? BuriedObjects;
        public float MaxDepth;
        public float Spacing;

        /// <summary>Builds the strip from a filter's mesh: its own copy while playing, else the shared mesh.</summary>
        public DeformableGroundMesh(MeshFilter filter)
        {
            Transform = filter.transform;
            Renderer = filter.GetComponent<MeshRenderer>();
            Mesh = Application.isPlaying ? filter.mesh : filter.sharedMesh ?? filter.mesh;
            Vertices = Mesh.vertices;
            if (Vertices.Length == 0)
            {
                Debug.LogError(string.Format("No vertices in {0}; tile set up wrong or sharing meshes?", filter.name), filter);
                return;
            }
            var n = Vertices.Length / 2;
            OriginalSurface = new Vector2[n];
            TargetSurfaceLevel = new float[n];
            SurfaceVelocity = new float[n];
            SpawnAccumulator = new float[n];
            for (var i = 0; i < n; i++)
            {
                var v = Vertices[2 * i];
                OriginalSurface[i] = new Vector2(v.x, v.y);
                TargetSurfaceLevel[i] = v.y;
                MaxDepth = Math.Max(MaxDepth, v.y - Vertices[2 * i + 1].y);
            }
            Spacing = Vertices.Length > 2 ? Vertices[2].x - Vertices[0].x : 0f;
        }

        public int ColumnCount => OriginalSurface.Length;

        public float WorldMinX => Transform.TransformPoint(Vertices[0]).x;

        public float WorldMaxX => Transform.TransformPoint(Vertices[^1]).x;

        /// <summary>The local y of a column's bottom point.</summary>
        public float FloorLevel(int column) => Vertices[2 * column + 1].y;

        /// <summary>A column's current height, surface minus bottom.</summary>
        public float Height(int column) => Vertices[2 * column].y - Vertices[2 * column + 1].y;

        /// <summary>The objects buried in a column, or none.</summary>
        public List<IBuryable>? GetBuriedObjects(int column) =>
            BuriedObjects is not null && BuriedObjects.TryGetValue(column, out var list) ? list : null;

        public void Bury(IBuryable buryable, int column)
        {
            BuriedObjects ??= [];
            if (!BuriedObjects.TryGetValue(column, out var list)) BuriedObjects[column] = list = [];
            list.Add(buryable);
        }

        public void Unbury(IBuryable buryable, int column) => GetBuriedObjects(column)?.Remove(buryable);

        /// <summary>Back to the surface as built, at rest.</summary>
        public void Reset()
        {
            for (var i = 0; i < OriginalSurface.Length; i++)
            {
                var o = OriginalSurface[i];
                TargetSurfaceLevel[i] = o.y;
                SurfaceVelocity[i] = 0f;
                SpawnAccumulator[i] = 0f;
                Vertices[2 * i] = new Vector3(o.x, o.y, Vertices[2 * i].z);
            }
            HorizontalVelocity = 0f;
            ShiftAccumulator = 0f;
        }

        /// <summary>
        /// Moves the contents <paramref name="count"/> columns sideways (toward higher indices when positive); the
        /// columns that open up are empty, their surface at the floor of the edge they open from.
        /// </summary>
        public void Shift(int count)
        {
            if (count == 0) return;
            var edge = count > 0 ? Vertices[1] : Vertices[^1];
            Vertices = ShiftArray(Vertices, 2 * count, edge);
            TargetSurfaceLevel = ShiftArray(TargetSurfaceLevel, count, edge.y);
            SurfaceVelocity = ShiftArray(SurfaceVelocity, count, 0f);
            SpawnAccumulator = ShiftArray(SpawnAccumulator, count, 0f);
        }

        internal static T[] ShiftArray<T>(T[] source, int count, T fill)
        {
            var result = new T[source.Length];
            Array.Fill(result, fill);
            var n = source.Length - Math.Abs(count);
            if (n <= 0) return result;
            if (count > 0) Array.Copy(source, 0, result, count, n);
            else Array.Copy(source, -count, result, 0, n);
            return result;
        }
    }
}
