/*
 * Animates a row of bars for a voice sample and holds the tappable icon that stands for a voice.
 * SetActive(true, seconds) builds the bars if needed, selects NormalWave as the per-frame update
 * and starts a coroutine that later calls SetActive(false), which switches to Fade. Each frame
 * NormalWave pushes the bars up with a sine wave and, now and then, an authored pulse, then lets
 * them sink a little; Fade only lets them sink. The two sources blend because
 * AudioVisualizerBar.SetMagnitude accepts only a value at least as high as the present one.
 * VoiceIcon works apart from the bars and passes taps on through its callback.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoTouch;
using PimoUtils;
using Touch = PimoTouch.Touch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>An authored bar shape: value i is the pulse height of bar i.</summary>
[Serializable]
public struct AudioVisualizerWave
{
    [SerializeField] private float[]? m_Values;

    public AudioVisualizerWave(params float[] values) => m_Values = values;

    /// <summary>
    /// A wave shorter than the row, or one with no values, gives 0 for the remaining bars, which
    /// leaves a raised bar to its decay.
    /// </summary>
    public float GetValue(int index) => m_Values != null && index >= 0 && index < m_Values.Length ? m_Values[index] : 0f;
}

/// <summary>
/// A row of bars that dance while a voice sample plays: a travelling sine wave and authored pulses at random
/// intervals, then a decay back to rest. It does not listen to the sound; it runs for the length it is given.
/// </summary>
public sealed class AudioVisualizer : ScriptComponent
{
    public const string BarName = "audioVisualizerBar";

    [SerializeField] private Transform? m_From;
    [SerializeField] private Transform? m_To;
    [SerializeField] private int m_Quantity = 10;
    [SerializeField] private AudioVisualizerBar? m_BarTemplate;
    [SerializeField] private AudioVisualizerWave[] m_Waves = [];
    [SerializeField] private int[] m_WaveFrameIntervals = [];
    [SerializeField] private float m_BaseWaveFrequency;
    [SerializeField] private float m_BaseWaveAmplitude;
    [SerializeField] private float m_BaseWaveOffset;

    private readonly List<AudioVisualizerBar> _bars = [];
    private RandomArrayIndex? _waveSequence;
    private RandomArrayIndex? _intervalSequence;
    /// <summary>
    /// What Update runs each frame, either NormalWave or Fade; null until Initialize.
    /// </summary>
    private Action? _currentUpdate;
    private Coroutine? _stop;

    public Transform? From { get => m_From; set => m_From = value; }

    public Transform? To { get => m_To; set => m_To = value; }

    /// <summary>
    /// Read when the bars are built, so a later change adds no bars.
    /// </summary>
    public int Quantity { get => m_Quantity; set => m_Quantity = Math.Clamp(value, 1, 40); }

    public AudioVisualizerBar? BarTemplate { get => m_BarTemplate; set => m_BarTemplate = value; }

    public AudioVisualizerWave[] Waves { get => m_Waves; set => m_Waves = value ?? []; }

    public int[] WaveFrameIntervals { get => m_WaveFrameIntervals; set => m_WaveFrameIntervals = value ?? []; }

    public float BaseWaveFrequency { get => m_BaseWaveFrequency; set => m_BaseWaveFrequency = Math.Clamp(value, 0f, 12f); }

    public float BaseWaveAmplitude { get => m_BaseWaveAmplitude; set => m_BaseWaveAmplitude = Math.Clamp(value, 0f, 1f); }

    public float BaseWaveOffset { get => m_BaseWaveOffset; set => m_BaseWaveOffset = Math.Clamp(value, 0f, 3f); }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public IReadOnlyList<AudioVisualizerBar> Bars => _bars;

    /// <summary>
    /// Frames, not seconds, since the last pulse, so pulses come faster at a higher frame rate.
    /// </summary>
    public int FrameStack { get; private set; }

    public int CurrentFrameInterval { get; private set; }

    public float CurrentTime { get; private set; }

    /// <summary>
    /// Null when no waves are authored; NormalWave then runs the sine alone.
    /// </summary>
    private RandomArrayIndex? WaveSequence => m_Waves.Length == 0 ? null : _waveSequence ??= new RandomArrayIndex(m_Waves.Length);

    private RandomArrayIndex? IntervalSequence => m_WaveFrameIntervals.Length == 0 ? null : _intervalSequence ??= new RandomArrayIndex(m_WaveFrameIntervals.Length);

    /// <summary>Builds the bars once, from the template, spread from <see cref="From"/> one step short of <see cref="To"/>.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (m_BarTemplate != null)
        {
            Vector3 from = m_From != null ? m_From.position : Vector3.zero;
            Vector3 to = m_To != null ? m_To.position : from;
            for (int i = 0; i < m_Quantity; i++)
            {
                var copy = Instantiate(m_BarTemplate.sceneObject);
                var bar = copy.GetComponent<AudioVisualizerBar>()!;
                _bars.Add(bar);
                copy.transform.SetParent(m_BarTemplate.transform.parent, false);
                // Dividing by the count rather than the count less one leaves the last bar short
                // of the end: 10 bars sit at 0, 0.1 and so on up to 0.9 of the way. Without an end
                // point they all sit at the start.
                copy.transform.position = from + (to - from) * Math.Clamp((float)i / m_Quantity, 0f, 1f);
                copy.name = BarName;
                // Records the bar's rest scale, so it has to come before the first magnitude is
                // set.
                bar.Initialize();
            }
            // The template has served as the pattern and the parent for the copies; it goes now so
            // that it does not stand among them as an extra bar.
            Destroy(m_BarTemplate.sceneObject);
            m_BarTemplate = null;
        }
        // The wave is the starting update, so Update moves the bars from here on unless SetActive
        // chooses Fade.
        _currentUpdate = NormalWave;
        CurrentFrameInterval = NextInterval();
    }

    /// <summary>
    /// Without authored intervals the wait is the largest int, which in practice means no pulses.
    /// </summary>
    private int NextInterval() => IntervalSequence is { } sequence ? m_WaveFrameIntervals[sequence.Advance()] : int.MaxValue;

    public void SetActive(bool active, float timeout)
    {
        // Must come first: the first Initialize sets the update to NormalWave and would otherwise
        // overwrite a choice of Fade.
        Initialize();
        IsActive = active;
        CurrentTime = 0f;
        if (active)
        {
            _currentUpdate = NormalWave;
            Deactivate(timeout);
        }
        else _currentUpdate = Fade;
    }

    /// <summary>Ends a pending stop and stops again after <paramref name="timeout"/> seconds (a zero wait lasts until the next frame).</summary>
    public void Deactivate(float timeout)
    {
        // A stop left over from an earlier sample would cut the new one short, so only the latest
        // timeout counts.
        if (_stop != null) StopCoroutine(_stop);
        _stop = StartCoroutine(StopAfter(timeout));
    }

    private IEnumerator StopAfter(float timeout)
    {
        if (timeout > 0f) yield return new WaitForSeconds(timeout);
        else yield return null;
        _stop = null;
        SetActive(false, 0f);
    }

    public void SetColour(Color colour)
    {
        for (int i = 0; i < _bars.Count && i < m_Quantity; i++) _bars[i].SetColor(colour);
    }

    protected override void Update()
    {
        if (IsInitialized) _currentUpdate?.Invoke();
    }

    private void NormalWave()
    {
        // Time runs downwards, so with a positive offset the crest travels towards higher bar
        // numbers. With an offset of 0.5 and the time at -1, bar 2 is at sin(0) = 0 and bar 5 at
        // sin(1.5), close to 1. The negative half of the sine is cut to 0.
        CurrentTime -= Time.deltaTime * m_BaseWaveFrequency;
        for (int i = 0; i < _bars.Count; i++) _bars[i].SetMagnitude(Math.Clamp(MathF.Sin(CurrentTime + m_BaseWaveOffset * i), 0f, 1f) * m_BaseWaveAmplitude);
        FrameStack++;
        if (FrameStack >= CurrentFrameInterval)
        {
            FrameStack = 0;
            CurrentFrameInterval = NextInterval();
            if (WaveSequence is { } waves)
            {
                var wave = m_Waves[waves.Advance()];
                // The pulse goes through SetMagnitude as well, so it lifts the bars that are below
                // it and leaves higher ones alone.
                for (int i = 0; i < _bars.Count; i++) _bars[i].SetMagnitude(wave.GetValue(i));
            }
        }
        // The decay runs in the same frame as the rise, so a bar set to 1 with an ease of 0.96 is
        // left at 0.96.
        Fade();
    }

    private void Fade()
    {
        foreach (var bar in _bars) bar.UpdateBar();
    }
}

/// <summary>One bar of the visualiser: a middle piece that stretches with the magnitude and a cap at each end.</summary>
public sealed class AudioVisualizerBar : ScriptComponent
{
    [SerializeField] private Transform? m_Middle;
    [SerializeField] private Transform? m_AnchorTop;
    [SerializeField] private Transform? m_AnchorBottom;
    [SerializeField] private Transform? m_Top;
    [SerializeField] private Transform? m_Bottom;
    /// <summary>
    /// The share of the magnitude kept at each decay step. At 0.96 a bar falls to about half in 17
    /// frames; at 1 it would not fall.
    /// </summary>
    [SerializeField] private float m_Ease = 0.96f;
    [SerializeField] private float m_MaxVolumeScaleScaler = 1f;

    private MeshRenderer? _middleRenderer;
    private MeshRenderer? _topRenderer;
    private MeshRenderer? _bottomRenderer;
    private MaterialPropertyBlock? _block;
    private int? _colorId;

    private int ColorId => _colorId ??= Shader.PropertyToID("_Color");

    public Transform? Middle { get => m_Middle; set => m_Middle = value; }

    public Transform? AnchorTopTransform { get => m_AnchorTop; set => m_AnchorTop = value; }

    public Transform? AnchorBottomTransform { get => m_AnchorBottom; set => m_AnchorBottom = value; }

    public Transform? Top { get => m_Top; set => m_Top = value; }

    public Transform? Bottom { get => m_Bottom; set => m_Bottom = value; }

    public float Ease { get => m_Ease; set => m_Ease = Math.Clamp(value, 0.9f, 1f); }

    public float MaxVolumeScaleScaler { get => m_MaxVolumeScaleScaler; set => m_MaxVolumeScaleScaler = Math.Clamp(value, 1f, 10f); }

    public Vector3 AnchorTop => m_AnchorTop != null ? m_AnchorTop.position : Vector3.zero;

    public Vector3 AnchorBottom => m_AnchorBottom != null ? m_AnchorBottom.position : Vector3.zero;

    public Vector3 OriginalScale { get; private set; }

    public Vector3 MaxScale { get; private set; }

    public float Magnitude { get; private set; }

    public void Initialize()
    {
        // The present scale is taken as the rest scale, so this must run while the middle piece is
        // unstretched. With a height of 2 and a scaler of 3 the full height is 6, and a magnitude
        // of 0.5 gives 4.
        OriginalScale = m_Middle != null ? m_Middle.localScale : Vector3.one;
        MaxScale = new Vector3(OriginalScale.x, OriginalScale.y * m_MaxVolumeScaleScaler, OriginalScale.z);
    }

    /// <summary>Raises the bar at once to a higher value (clamped to −1 to 1); a lower one is left to the decay.</summary>
    public void SetMagnitude(float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (value >= Magnitude) SetMagnitudeImmediately(value);
    }

    public void SetMagnitudeImmediately(float value)
    {
        Magnitude = value;
        float t = Math.Clamp(value, 0f, 1f);
        // The middle is stretched before the caps are placed, so that they read the anchors'
        // positions after the stretch.
        if (m_Middle != null) m_Middle.localScale = OriginalScale + (MaxScale - OriginalScale) * t;
        Follow(m_Top, m_AnchorTop);
        Follow(m_Bottom, m_AnchorBottom);
    }

    private static void Follow(Transform? cap, Transform? anchor)
    {
        if (cap == null || anchor == null) return;
        var at = anchor.position;
        // The cap keeps its own depth and takes only x and y from the anchor.
        cap.position = new Vector3(at.x, at.y, cap.position.z);
    }

    /// <summary>One decay step.</summary>
    public void UpdateBar() => SetMagnitudeImmediately(Magnitude * m_Ease);

    public void SetColor(Color color)
    {
        if (_middleRenderer == null && m_Middle != null) _middleRenderer = m_Middle.GetComponent<MeshRenderer>();
        if (_topRenderer == null && m_Top != null) _topRenderer = m_Top.GetComponentInChildren<MeshRenderer>(true);
        if (_bottomRenderer == null && m_Bottom != null) _bottomRenderer = m_Bottom.GetComponentInChildren<MeshRenderer>(true);
        _block ??= new MaterialPropertyBlock();
        foreach (var renderer in (ReadOnlySpan<MeshRenderer?>)[_middleRenderer, _topRenderer, _bottomRenderer])
        {
            if (renderer == null) continue;
            // The block is shared by the three renderers. Reading each one's present values into
            // it first keeps its other overrides and stops values carrying over from the renderer
            // before.
            renderer.GetPropertyBlock(_block);
            _block.SetColor(ColorId, color);
            renderer.SetPropertyBlock(_block);
        }
    }
}

/// <summary>A voice option's icon: it reports taps and carries the voice's colour.</summary>
public sealed class VoiceIcon : ScriptComponent
{
    [SerializeField] private Color m_Colour = Color.white;

    private TouchAreaObserver? _observer;

    public Action<VoiceIcon>? OnTap { get; set; }

    public int ElementIndex { get; set; }

    public Color Colour
    {
        get => m_Colour;
        set => m_Colour = value;
    }

    /// <summary>
    /// Looks among inactive children too and remembers the result.
    /// </summary>
    private TouchAreaObserver? Observer => _observer != null ? _observer : _observer = GetComponentInChildren<TouchAreaObserver>(true);

    protected override void OnEnable()
    {
        if (Observer is not { } observer) return;
        observer.TouchUpDelegate = null;
        observer.TouchUpDelegate = OnTouchUp;
    }

    protected override void OnDisable()
    {
        // Uses the field rather than the property, so that disabling does not search for an
        // observer that was never found.
        if (_observer != null) _observer.TouchUpDelegate = null;
    }

    /// <summary>A lifted touch that was a tap calls <see cref="OnTap"/>.</summary>
    public void OnTouchUp(TouchArea area, Touch touch)
    {
        if (touch.IsTap) OnTap?.Invoke(this);
    }
}
