using Engine;

namespace PimoAudio;

/// <summary>
/// Several elements on one object make one sound that varies: each play picks one of them, in turn or at random.
/// </summary>
public sealed class AudioSetElementCollection : ScriptComponent
{
    public enum Modes
    {
        /// <summary>Each play takes the next element, starting after the one drawn when the collection was enabled.</summary>
        Cycle = 0,

        /// <summary>Every play repeats the element drawn when the collection was enabled.</summary>
        RandomOnEnable = 1,

        /// <summary>Each play draws an element.</summary>
        RandomOnPlay = 2,
    }

    [SerializeField] public Modes Mode = Modes.Cycle;

    private AudioSetElement[]? m_Elements;
    private Transform? m_Transform;

    /// <summary>Index of the current element.</summary>
    public int ElementIndex { get; set; }

    /// <summary>The elements on this object, taken on first use.</summary>
    public AudioSetElement[] Elements => m_Elements ??= GetComponents<AudioSetElement>();

    public Transform Transform => m_Transform ??= transform;

    public AudioSetElement? CurrentElement =>
        ElementIndex >= 0 && ElementIndex < Elements.Length ? Elements[ElementIndex] : null;

    /// <summary>The element the next play plays, moving the index as the mode says.</summary>
    public AudioSetElement? ElementToPlay => Mode switch
    {
        Modes.RandomOnPlay => RandomElement,
        Modes.RandomOnEnable => CurrentElement,
        _ => NextElement,
    };

    public AudioSetElement? NextElement
    {
        get
        {
            if (Elements.Length == 0) return null;
            ElementIndex = (ElementIndex + 1) % Elements.Length;
            return CurrentElement;
        }
    }

    public AudioSetElement? RandomElement
    {
        get
        {
            ElementIndex = RandomElementIndex;
            return CurrentElement;
        }
    }

    /// <summary>A uniform index from 0 to the element count minus 1 (0 without elements).</summary>
    public int RandomElementIndex => Elements.Length > 0 ? Engine.Random.Range(0, Elements.Length) : 0;

    public bool IsPlaying
    {
        get
        {
            foreach (var element in Elements)
                if (element.IsPlaying) return true;
            return false;
        }
    }

    protected override void OnEnable() => ElementIndex = RandomElementIndex;

    public AudioPlayer? Play() => ElementToPlay?.Play();

    public AudioPlayer? FadeIn(float duration) => ElementToPlay?.FadeIn(duration);

    /// <summary>Fades the current element only.</summary>
    public void FadeOut(float duration) => CurrentElement?.FadeOut(duration);

    public void Stop()
    {
        foreach (var element in Elements) element.Stop();
    }

    /// <summary><see cref="Play"/> without a result, for scene events.</summary>
    public void PlayCallback() => Play();

    /// <summary><see cref="FadeIn"/> without a result, for scene events.</summary>
    public void FadeInCallback(float duration) => FadeIn(duration);
}
