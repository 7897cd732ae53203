/*
 * Two signal receivers act on a pair of transforms, which they look up again through their
 * provider components on each read, so a moved or swapped transform counts at once. The comparer
 * is a gate: a signal makes it evaluate the comparison at that moment and passes on only if it
 * holds, while the same answer can be read as a bool without any signal. The matcher writes to its
 * transform first and then passes the signal on.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Utils;

/// <summary>Whether a transform lies left of, right of, below or above a reference transform; signals on when it does.</summary>
public class TransformPositionComparer : SignalReceiver, ISignalProvider, IBoolProvider
{
    public enum Axes
    {
        X = 0,
        Y = 1,
    }

    public enum Comparisons
    {
        LessThan = 0,
        GreaterThan = 1,
    }

    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_TransformProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_ReferenceTransformProvider;
    /// <summary>
    /// Left unset, the two settings are zero, which means X and LessThan.
    /// </summary>
    [SerializeField] private Axes m_Axis;
    [SerializeField] private Comparisons m_Comparison;

    [Signal] public event Action? Signal;

    public Axes Axis { get => m_Axis; set => m_Axis = value; }

    public Comparisons Comparison { get => m_Comparison; set => m_Comparison = value; }

    public ITransformProvider? TransformProvider
    {
        get => m_TransformProvider as ITransformProvider;
        // A provider that is not a ScriptComponent is stored as null, so the property then reads
        // null.
        set => m_TransformProvider = value as ScriptComponent;
    }

    public ITransformProvider? ReferenceTransformProvider
    {
        get => m_ReferenceTransformProvider as ITransformProvider;
        set => m_ReferenceTransformProvider = value as ScriptComponent;
    }

    public Transform? Transform => TransformProvider?.Value;

    public Transform? ReferenceTransform => ReferenceTransformProvider?.Value;

    /// <summary>False unless both transforms are there; else the world x (or y) compared strictly.</summary>
    public bool BoolValue
    {
        get
        {
            // With either side missing, both LessThan and GreaterThan give false, so one is not
            // the negation of the other.
            if (Transform is not { } t || ReferenceTransform is not { } r || t == null || r == null) return false;
            float v = m_Axis == Axes.X ? t.position.x : t.position.y;
            float w = m_Axis == Axes.X ? r.position.x : r.position.y;
            // Equal coordinates fail both ways: 2 against 2 is false, 2 against 3 is true only for
            // LessThan.
            return m_Comparison == Comparisons.GreaterThan ? v > w : v < w;
        }
    }

    [DataProvider] bool IBoolProvider.Value => BoolValue;

    public override void OnSignal()
    {
        if (BoolValue) Signal?.Invoke();
    }
}

/// <summary>On each signal, puts a transform where a reference transform is (x and y, its own z), with the reference's local rotation and scale.</summary>
public class TransformStateMatcher : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_TransformProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_ReferenceTransformProvider;

    [Signal] public event Action? Signal;

    public ITransformProvider? TransformProvider
    {
        get => m_TransformProvider as ITransformProvider;
        set => m_TransformProvider = value as ScriptComponent;
    }

    public ITransformProvider? ReferenceTransformProvider
    {
        get => m_ReferenceTransformProvider as ITransformProvider;
        set => m_ReferenceTransformProvider = value as ScriptComponent;
    }

    public Transform? Transform => TransformProvider?.Value;

    public Transform? ReferenceTransform => ReferenceTransformProvider?.Value;

    public override void OnSignal()
    {
        if (Transform is { } t && ReferenceTransform is { } r && t != null && r != null)
        {
            Vector3 p = r.position;
            // A reference at (3, 4, 9) and an own z of 1 give (3, 4, 1).
            t.position = new Vector3(p.x, p.y, t.position.z);
            // Rotation and scale are copied relative to each parent, so under differently turned
            // or scaled parents the world results differ.
            t.localRotation = r.localRotation;
            t.localScale = r.localScale;
        }
        // Sent even when a transform is missing and nothing was matched; listeners run after the
        // writes.
        Signal?.Invoke();
    }
}
