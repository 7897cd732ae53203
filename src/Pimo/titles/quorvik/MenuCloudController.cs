using Engine;

namespace Quorvik;

/// <summary>
/// Drifts the menu's clouds (every direct child of its object) from right to left; a cloud that reaches the left
/// bound comes back one screen to the right, near the height it started at.
/// </summary>
public class MenuCloudController : ScriptComponent
{
    public const float Speed = 0.3f;

    /// <summary>The full range of the height a returning cloud may differ by from its own.</summary>
    public const float HeightRangeValue = 0.15f;

    [SerializeField] public Transform? Left_Bound;
    [SerializeField] public Transform? Right_Bound;

    private readonly Dictionary<Transform, float> m_CloudHeights = [];
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    /// <summary>How far a cloud moves this frame.</summary>
    public float CloudSpeed => Time.deltaTime * Speed;

    public float HeightRange => HeightRangeValue;

    /// <summary>The distance from the left bound to the right one.</summary>
    public float ScreenDelta => Left_Bound != null && Right_Bound != null ? Right_Bound.position.x - Left_Bound.position.x : 0f;

    protected override void Start()
    {
        m_CloudHeights.Clear();
        var t = Transform;
        for (int i = 0; i < t.childCount; i++) m_CloudHeights[t.GetChild(i)] = t.GetChild(i).position.y;
    }

    protected override void Update()
    {
        if (Left_Bound == null || Right_Bound == null) return;
        float step = CloudSpeed;
        float left = Left_Bound.position.x;
        var t = Transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var cloud = t.GetChild(i);
            cloud.position += Vector3.right * -step;
            if (cloud.position.x > left) continue;
            float height = m_CloudHeights.TryGetValue(cloud, out float h) ? h : cloud.position.y;
            var p = cloud.position;
            cloud.position = new Vector3(p.x + ScreenDelta, height + Engine.Random.Range(-HeightRange / 2f, HeightRange / 2f), p.z);
        }
    }
}
