using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

public partial class DeformableGround
{
    /// <summary>
    /// Every column becomes <paramref name="height"/> high at once and comes to rest. Before start-up the height
    /// is remembered and applied when the strips are built.
    /// </summary>
    public void SetDepth(float height)
    {
        if (GroundMeshes is null)
        {
            _depthRequested = true;
            _requestedDepth = height;
            return;
        }
        foreach (var strip in GroundMeshes)
        {
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                var bottom = strip.Vertices[2 * i + 1];
                var y = bottom.y + height;
                strip.Vertices[2 * i] = new Vector3(bottom.x, y, strip.Vertices[2 * i].z);
                strip.TargetSurfaceLevel[i] = y;
                strip.SurfaceVelocity[i] = 0f;
                strip.SpawnAccumulator[i] = 0f;
            }
            strip.ShiftAccumulator = 0f;
        }
        NeedsColliderUpdate = NeedsUpdateNextFrame = HasChangedSinceDraw = true;
    }
}
