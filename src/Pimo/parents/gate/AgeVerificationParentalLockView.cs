#pragma warning disable CS0649 // the screen's parts are written by its template
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Canvas;
using PimoLocalization;
using PimoUI;

namespace PimoParents;

/// <summary>
/// The gate's birth-year keypad: four digits make a year, and the age it gives (this calendar year minus it) passes
/// when it lies between the gate settings' ages, both included. A wrong year shakes the keypad, reports a failure and
/// clears the digits; what a run of failures leads to is the opener's. Keypad buttons type their digit and the
/// backspace button takes the last one off (wired by code when the screen starts, as the canvas keeps no listeners
/// in its files). While the screen waits, the entry gives way to a clock face in a ring of dots that go out one after
/// another, clockwise from the top, as the wait runs down (the next to go breathing), and no key is taken.
/// </summary>
[ReferenceableView]
public sealed class AgeVerificationParentalLockView : ParentalLockView
{
    public const string TitleKey = "AgeVerificationParentalLockView.Title.Text";
    public const string TitleDefault = "Parents";
    public const string InstructionsKey = "AgeVerificationParentalLockView.Instructions.Text";
    public const string InstructionsDefault = "Please enter your year of birth.";
    public const string PrivacyKey = "AgeVerificationParentalLockView.Privacy.Text";
    public const string PrivacyDefault = "This information is not stored and is only used for age verification.";

    /// <summary>What an empty year slot shows.</summary>
    public const string EmptySlot = "\u00b7";

    public const float ShakeDistance = 10f;
    public const float ShakeStepSeconds = 0.05f;

    private static readonly float[] ShakeOffsets = [-ShakeDistance, ShakeDistance, -ShakeDistance, ShakeDistance, -ShakeDistance, 0f];

    /// <summary>How long a breath of the waiting ring's last lit dot lasts.</summary>
    public const float BreathSeconds = 1.6f;

    private const int Digits = 4;
    private const int Backspace = -1;

    [SerializeField] private RectTransform? m_ShakeContainer;
    [SerializeField] private Button? m_CancelButton;
    [SerializeField] private Button? m_BackspaceButton;
    [SerializeField] private Button? m_KeypadButton0;
    [SerializeField] private Button? m_KeypadButton1;
    [SerializeField] private Button? m_KeypadButton2;
    [SerializeField] private Button? m_KeypadButton3;
    [SerializeField] private Button? m_KeypadButton4;
    [SerializeField] private Button? m_KeypadButton5;
    [SerializeField] private Button? m_KeypadButton6;
    [SerializeField] private Button? m_KeypadButton7;
    [SerializeField] private Button? m_KeypadButton8;
    [SerializeField] private Button? m_KeypadButton9;
    [SerializeField] private Text? m_TitleText;
    [SerializeField] private Text? m_InstructionText;
    [SerializeField] private Text? m_PrivacyText;
    [SerializeField] private Text? m_YearText0;
    [SerializeField] private Text? m_YearText1;
    [SerializeField] private Text? m_YearText2;
    [SerializeField] private Text? m_YearText3;
    [SerializeField] private Color m_UnhighlightedColor;
    [SerializeField] private SceneObject? m_EntryRoot;
    [SerializeField] private SceneObject? m_WaitingRoot;
    [SerializeField] private Graphic[] m_WaitingDots = [];
    [SerializeField] private Color m_WaitingDotColor;

    private readonly List<Color> m_HighlightedColors = [];
    private List<int>? m_Values;
    private readonly List<Color> m_WaitingColors = [];
    private bool m_Started;
    // The shake of a wrong year whose failure is not reported yet, and what it puts back when it ends.
    private Coroutine? m_Shake;
    private bool m_ShakeRestoresInteractable;
    private float m_ShakeX0;

    private List<int> Values => m_Values ??= [];

    public int Year { get; private set; } = -1;

    public int Age { get; private set; } = -1;

    public AgeVerificationStatus Status { get; private set; }

    /// <summary>The youngest age that passes (18 without settings).</summary>
    public int MinAge => Prefs()?.MinAge ?? ParentalLockPrefs.DefaultMinAge;

    /// <summary>The oldest age that passes (130 without settings).</summary>
    public int MaxAge => Prefs()?.MaxAge ?? ParentalLockPrefs.DefaultMaxAge;

    /// <summary>The digits entered so far.</summary>
    public int Count => Values.Count;

    /// <summary>The digit at <paramref name="index"/>, -1 past the digits entered.</summary>
    public int ValueAt(int index) => index >= 0 && index < Values.Count ? Values[index] : -1;

    public Button? KeypadButtonAt(int index) => index switch
    {
        0 => m_KeypadButton0,
        1 => m_KeypadButton1,
        2 => m_KeypadButton2,
        3 => m_KeypadButton3,
        4 => m_KeypadButton4,
        5 => m_KeypadButton5,
        6 => m_KeypadButton6,
        7 => m_KeypadButton7,
        8 => m_KeypadButton8,
        9 => m_KeypadButton9,
        _ => null,
    };

    public Text? YearTextAt(int index) => index switch
    {
        0 => m_YearText0,
        1 => m_YearText1,
        2 => m_YearText2,
        3 => m_YearText3,
        _ => null,
    };

    public Button? CancelButton => m_CancelButton;

    public Button? BackspaceButton => m_BackspaceButton;

    public RectTransform? ShakeContainer => m_ShakeContainer;

    /// <summary>What a year is entered with: the instructions, the year slots and the keypad.</summary>
    public SceneObject? EntryRoot => m_EntryRoot;

    /// <summary>The ring shown instead of the entry while the screen waits.</summary>
    public SceneObject? WaitingRoot => m_WaitingRoot;

    public IReadOnlyList<Graphic> WaitingDots => m_WaitingDots;

    /// <summary>The dots of the waiting ring still lit: one goes out each twelfth of the wait.</summary>
    public int LitWaitingDots => !IsWaiting || WaitSeconds <= 0f ? 0
        : Math.Clamp((int)MathF.Ceiling(m_WaitingDots.Length * WaitSecondsLeft / WaitSeconds), 0, m_WaitingDots.Length);

    /// <summary>The keypad's input: a digit 0 to 9, or -1 to take the last digit off.</summary>
    public void Add(int value)
    {
        if (IsWaiting || (Group != null && !Group.interactable)) return;
        if (value is >= 0 and <= 9)
        {
            if (Values.Count < Digits)
            {
                Values.Add(value);
                Recalculate();
                Repaint();
                if (Status == AgeVerificationStatus.Fail) m_Shake = StartCoroutine(Shake());
                else if (Status == AgeVerificationStatus.Pass) Pass();
            }
        }
        else if (value == Backspace)
        {
            if (Values.Count > 0)
            {
                Values.RemoveAt(Values.Count - 1);
                Recalculate();
                Repaint();
            }
        }
        else
        {
            Debug.LogError($"Invalid value: {value}", ParentsContext.Store);
        }
        if (sceneObject.activeInHierarchy) StartCoroutine(UpdateKeypadColor());
    }

    public override void Repaint()
    {
        base.Repaint();
        if (m_EntryRoot != null) m_EntryRoot.SetActive(!IsWaiting);
        if (m_WaitingRoot != null) m_WaitingRoot.SetActive(IsWaiting);
        PaintWaitingDots();
        for (int i = 0; i < Digits; i++)
        {
            if (YearTextAt(i) is not { } slot) continue;
            if (i < Values.Count)
            {
                slot.text = Values[i].ToString(CultureInfo.InvariantCulture);
                slot.color = m_UnhighlightedColor;
            }
            else
            {
                slot.text = EmptySlot;
                if (i < m_HighlightedColors.Count) slot.color = m_HighlightedColors[i];
            }
        }
        if (m_TitleText != null) m_TitleText.text = LocalizationUtil.GetString(TitleKey, TitleDefault);
        if (m_InstructionText != null) m_InstructionText.text = LocalizationUtil.GetString(InstructionsKey, InstructionsDefault);
        if (m_PrivacyText != null) m_PrivacyText.text = LocalizationUtil.GetString(PrivacyKey, PrivacyDefault);
    }

    public override void Clear()
    {
        Values.Clear();
        for (int i = 0; i <= 9; i++)
        {
            if (KeypadButtonAt(i) is not { } button) continue;
            button.enabled = false;
            button.enabled = true;
        }
        Recalculate();
        Repaint();
    }

    public override void Fail()
    {
        base.Fail();
        Clear();
    }

    // A cancel (the back key) or a time-out while a wrong year shakes reports that year's failure first, so that
    // leaving the gate in the middle of a shake does not lose the year from the opener's count; a failure that made
    // the opener close the gate leaves the cancel nothing to do.
    public override void Cancel()
    {
        EndShakeNow();
        base.Cancel();
    }

    public override void Timeout()
    {
        EndShakeNow();
        base.Timeout();
    }

    protected override void Update()
    {
        base.Update();
        if (IsWaiting) PaintWaitingDots();
    }

    // Lit dots in their own colours, the next to go out breathing; the others in the pale colour.
    private void PaintWaitingDots()
    {
        if (!IsWaiting) return;
        // Each dot's own colour, as its template gives it, is taken before the first paint.
        if (m_WaitingColors.Count == 0)
            foreach (var dot in m_WaitingDots) m_WaitingColors.Add(dot != null ? dot.color : m_WaitingDotColor);
        int lit = LitWaitingDots;
        float breath = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * Time.unscaledTime / BreathSeconds);
        // The dots go out in ring order, clockwise from the top; the next to go breathes.
        int gone = m_WaitingDots.Length - lit;
        for (int i = 0; i < m_WaitingDots.Length; i++)
        {
            if (m_WaitingDots[i] is not { } dot) continue;
            var own = i < m_WaitingColors.Count ? m_WaitingColors[i] : dot.color;
            dot.color = i < gone ? m_WaitingDotColor : i == gone ? Color.Lerp(m_WaitingDotColor, own, 0.35f + 0.65f * breath) : own;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(UpdateKeypadColor());
    }

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        m_CancelButton?.onClick.AddListener(Cancel);
        m_BackspaceButton?.onClick.AddListener(() => Add(Backspace));
        for (int i = 0; i <= 9; i++)
        {
            int digit = i;
            KeypadButtonAt(i)?.onClick.AddListener(() => Add(digit));
        }
        if (MaxAge < MinAge || MinAge < 0 || MaxAge < 0) Debug.LogError("Invalid MinAge or MaxAge", ParentsContext.Store);
        for (int i = 0; i < Digits; i++)
            if (YearTextAt(i) is { } slot) m_HighlightedColors.Add(slot.color);
        Repaint();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_CancelButton?.onClick.RemoveAllListeners();
        m_BackspaceButton?.onClick.RemoveAllListeners();
        for (int i = 0; i <= 9; i++) KeypadButtonAt(i)?.onClick.RemoveAllListeners();
    }

    private void Recalculate()
    {
        if (Values.Count == Digits && MinAge >= 0 && MaxAge >= MinAge)
        {
            var digits = new char[Digits];
            for (int i = 0; i < Digits; i++) digits[i] = (char)('0' + Math.Max(0, Values[i]));
            Year = int.Parse(new string(digits), CultureInfo.InvariantCulture);
            Age = DateTime.Now.Year - Year;
            Status = Age < MinAge || Age > MaxAge ? AgeVerificationStatus.Fail : AgeVerificationStatus.Pass;
            return;
        }
        Age = -1;
        Year = -1;
        Status = AgeVerificationStatus.Unknown;
    }

    // The keypad takes the colour of the slot the next digit fills.
    private IEnumerator UpdateKeypadColor()
    {
        yield return null;
        if (Values.Count >= Digits || YearTextAt(Values.Count) is not { } slot) yield break;
        var color = slot.color;
        for (int i = 0; i <= 9; i++)
            if (KeypadButtonAt(i)?.GetComponentInChildren<EllipseGraphic>(true) is { } ellipse) ellipse.color = color;
    }

    private IEnumerator Shake()
    {
        var group = Group;
        m_ShakeRestoresInteractable = group == null || group.interactable;
        if (group != null) group.interactable = false;
        m_ShakeX0 = transform.localPosition.x;
        if (m_ShakeContainer != null)
        {
            foreach (float offset in ShakeOffsets)
                yield return SmoothMoveHorizontal(m_ShakeContainer, m_ShakeX0 + offset, ShakeStepSeconds);
        }
        EndShake();
    }

    // Stops a shake that is still running and does what its end does.
    private void EndShakeNow()
    {
        if (m_Shake == null) return;
        StopCoroutine(m_Shake);
        if (m_ShakeContainer != null)
        {
            var at = m_ShakeContainer.localPosition;
            TransitionUtil.SetLocalPosition(m_ShakeContainer, new Vector3(m_ShakeX0, at.y, at.z));
        }
        EndShake();
    }

    // The shake's end: the failure is reported and the digits cleared, then the keypad takes keys again.
    private void EndShake()
    {
        m_Shake = null;
        Fail();
        if (Group is { } group) group.interactable = m_ShakeRestoresInteractable;
    }

    private static IEnumerator SmoothMoveHorizontal(RectTransform moving, float targetX, float duration)
    {
        var start = moving.localPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = elapsed / duration;
            float x = Mathf.LerpUnclamped(start.x, targetX, t * t * (3f - 2f * t));
            TransitionUtil.SetLocalPosition(moving, new Vector3(x, start.y, start.z));
            yield return null;
            elapsed += Time.deltaTime;
        }
        TransitionUtil.SetLocalPosition(moving, new Vector3(targetX, start.y, start.z));
    }
}
