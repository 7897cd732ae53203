#pragma warning disable CS0649 // settings are written by the asset
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PimoApp.ContentSettings;
using PimoCore.Resources;
using PimoMesh;

namespace Quorvik;

public enum ThemeType
{
    Summer = 0,
    Winter = 1,
}

/// <summary>What differs between the title's summer and winter looks: colours, meshes, an animation and the moments topic.</summary>
public sealed class ThemeDefinition : ScriptableAsset
{
    [SerializeField] private ThemeType m_ThemeType;
    [SerializeField] private Color m_BlueprintSelectionBackground;
    [SerializeField] private Mesh? m_BlueprintHomeButton;
    [SerializeField] private Mesh? m_BlueprintHomeButtonConfirm;
    [SerializeField] private MeshAnimation? m_MachineMenuBackgroundMesh;
    [SerializeField] private Color m_GameplayDirt;
    [SerializeField] private Color m_GameplayDirtMetaballRT;
    [SerializeField] private Color m_GameplayDirtPit;
    [SerializeField] private Color m_GameplayForegroundDirt;
    [SerializeField] private Color m_GameplayBackground;
    [SerializeField] private Color m_GameplayForeground;
    [SerializeField] private Color m_GameplayForegroundMetaballClipper;
    [SerializeField] private Color m_GameplayClouds;
    [SerializeField] private Color m_PhotoReviewBackground;
    [SerializeField] private Color m_PhotoReviewShadow;
    [SerializeField] private Mesh? m_PhotoHomeButton;
    [SerializeField] private Mesh? m_PhotoHomeButtonConfirm;
    [SerializeField] private string m_MomentsTopicID = "";

    public ThemeType ThemeType => m_ThemeType;
    public Color BlueprintSelectionBackground => m_BlueprintSelectionBackground;
    public Mesh? BlueprintHomeButton => m_BlueprintHomeButton;
    public Mesh? BlueprintHomeButtonConfirm => m_BlueprintHomeButtonConfirm;
    public MeshAnimation? MachineMenuBackgroundMesh => m_MachineMenuBackgroundMesh;
    public Color GameplayDirt => m_GameplayDirt;
    public Color GameplayDirtMetaballRt => m_GameplayDirtMetaballRT;
    public Color GameplayDirtPit => m_GameplayDirtPit;
    public Color GameplayForegroundDirt => m_GameplayForegroundDirt;
    public Color GameplayBackground => m_GameplayBackground;
    public Color GameplayForeground => m_GameplayForeground;
    public Color GameplayForegroundMetaballClipper => m_GameplayForegroundMetaballClipper;
    public Color GameplayClouds => m_GameplayClouds;
    public Color PhotoReviewBackground => m_PhotoReviewBackground;
    public Color PhotoReviewShadow => m_PhotoReviewShadow;
    public Mesh? PhotoHomeButton => m_PhotoHomeButton;
    public Mesh? PhotoHomeButtonConfirm => m_PhotoHomeButtonConfirm;
    public string MomentsTopicID => m_MomentsTopicID;
}

/// <summary>
/// The title's theme: the summer and winter definitions and ten shared materials that the chosen theme recolours
/// ("_Color"). Loaded from the title's "Theme/ThemeSkinner" on first use, which picks the theme the edition handed
/// over (summer without one); the theme then stays until <see cref="ResetSkinner"/>.
/// </summary>
public sealed class ThemeSkinner : ScriptableAsset
{
    public const string ResourcePath = "Theme/ThemeSkinner.asset";
    public const string ColorProperty = "_Color";

    private static ThemeSkinner? s_instance;

    [SerializeField] private ThemeDefinition? m_SummerTheme;
    [SerializeField] private ThemeDefinition? m_WinterTheme;
    [SerializeField] private Material? m_GameplayDirt;
    [SerializeField] private Material? m_GameplayDirtMetaballRT;
    [SerializeField] private Material? m_GameplayDirtPit;
    [SerializeField] private Material? m_GameplayForegroundDirt;
    [SerializeField] private Material? m_GameplayBackground;
    [SerializeField] private Material? m_GameplayForeground;
    [SerializeField] private Material? m_GameplayForegroundMetaballClipper;
    [SerializeField] private Material? m_GameplayClouds;
    [SerializeField] private Material? m_PhotoBackground;
    [SerializeField] private Material? m_PhotoDropShadow;

    static ThemeSkinner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The chosen definition; null until a theme is set.</summary>
    public ThemeDefinition? ThemeDefinition { get; set; }

    /// <summary>The skinner with its theme applied; null when the asset is missing.</summary>
    public static ThemeSkinner? Instance
    {
        get
        {
            if (s_instance == null)
            {
                var request = ResourceReferenceLoader.Load<ThemeSkinner>(QuorvikResources.GetResourceReference(ResourcePath));
                s_instance = request.asset as ThemeSkinner;
            }
            // Only asked while no theme is chosen: once chosen, the setting is not read again.
            if (s_instance != null && s_instance.ThemeDefinition == null)
            {
                int theme = ContentSettingsUtil.FindContentSettings<ThemeContentSettings>()?.Theme ?? 0;
                s_instance.SetTheme((ThemeType)theme);
            }
            return s_instance;
        }
        set => s_instance = value;
    }

    /// <summary>The ten shared materials in the order they are recoloured.</summary>
    public IEnumerable<Material?> SharedMaterials =>
    [
        m_GameplayDirt, m_GameplayDirtMetaballRT, m_GameplayDirtPit, m_GameplayForegroundDirt, m_GameplayBackground,
        m_GameplayForeground, m_GameplayForegroundMetaballClipper, m_GameplayClouds, m_PhotoBackground, m_PhotoDropShadow,
    ];

    public ThemeDefinition? GetDefinitionByThemeType(ThemeType type) => type == ThemeType.Winter ? m_WinterTheme : m_SummerTheme;

    /// <summary>Chooses and applies a theme when none is chosen yet: winter for Winter, summer for anything else.</summary>
    public void SetTheme(ThemeType type)
    {
        if (ThemeDefinition != null) return;
        ThemeDefinition = GetDefinitionByThemeType(type);
        SwapMaterials();
    }

    /// <summary>Recolours the shared materials from the chosen definition.</summary>
    public void SwapMaterials()
    {
        if (ThemeDefinition is not { } d) return;
        Recolour(m_GameplayDirt, d.GameplayDirt);
        Recolour(m_GameplayDirtMetaballRT, d.GameplayDirtMetaballRt);
        Recolour(m_GameplayDirtPit, d.GameplayDirtPit);
        Recolour(m_GameplayForegroundDirt, d.GameplayForegroundDirt);
        Recolour(m_GameplayBackground, d.GameplayBackground);
        Recolour(m_GameplayForeground, d.GameplayForeground);
        Recolour(m_GameplayForegroundMetaballClipper, d.GameplayForegroundMetaballClipper);
        Recolour(m_GameplayClouds, d.GameplayClouds);
        Recolour(m_PhotoBackground, d.PhotoReviewBackground);
        Recolour(m_PhotoDropShadow, d.PhotoReviewShadow);
    }

    private static void Recolour(Material? material, Color color)
    {
        if (material != null) material.SetColor(ColorProperty, color);
    }

    /// <summary>Forgets the chosen theme and the loaded skinner; the next read loads it again and chooses anew.</summary>
    public static void ResetSkinner()
    {
        if (s_instance != null) s_instance.ThemeDefinition = null;
        s_instance = null;
    }
}
