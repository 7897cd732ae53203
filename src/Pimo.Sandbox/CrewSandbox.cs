using Engine;
using Engine.Rendering;
using PimoCrew;
using PimoCrew.Rigs;
using PimoVectorGraphics;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Sandbox;

/// <summary>
/// The crew sandbox (<c>--crew-sandbox</c>): the packaged starter characters (children, one in a wheelchair, and small
/// creatures) assembled by the character factory and standing on a meadow of the current theme. Every
/// <see cref="OutfitFrames"/> frames each character is retrofitted to its next outfit: the tops, shoes, hats and eyes
/// pass one place along the row, so both rigs are seen in several outfits and colours. Half-way between two changes
/// one character in turn pulls a face and babbles in its voice (its rig is updated by a self-driving rig manager).
/// </summary>
public static class CrewSandbox
{
    /// <summary>The packaged characters, in the order they stand.</summary>
    public static readonly IReadOnlyList<string> Characters = ["Ada", "Pip", "Ben", "Sam", "Bo", "Lia"];

    /// <summary>The slots whose parts pass along the row at each change of outfit.</summary>
    private static readonly string[] SwappedSlots = ["Top", "Shoes", "Hat", "Eyes"];

    public const int OutfitFrames = 60;

    public const string CharacterFolder = "PimoCrew/_Resources_/Characters/";

    public const string BaseCharacterTemplatePath = "PimoCrew/_Resources_/Factory/CrewCharacter";

    /// <summary>The room a standing character takes in the row, and one in a wheelchair (its wheels reach out to both sides).</summary>
    private const float StandingRoom = 2.15f, MountedRoom = 3.5f;

    /// <summary>Where each character of the row stands: side by side in their rooms, the row centred.</summary>
    public static float[] RowPositions(IReadOnlyList<CrewCharacterDefinition> characters)
    {
        var rooms = characters.Select(c => c.Parts is { Count: > 0 } parts && parts[0]?.Note == CrewCharacterDefinitionUtil.MountPartNote ? MountedRoom : StandingRoom).ToArray();
        var positions = new float[rooms.Length];
        float x = -rooms.Sum() / 2f;
        for (int i = 0; i < rooms.Length; i++)
        {
            positions[i] = x + rooms[i] / 2f;
            x += rooms[i];
        }
        return positions;
    }

    public static void Build()
    {
        VectorGraphicsAssets.Register();
        PimoCrew.Utils.CrewShaders.Register();
        bool winter = Standalone.Title.Effect.ChooseThemeBackground.CurrentTheme == 1;
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 2.75f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // Wide enough for the row of six, the wheelchair's wheels clear of its neighbours.
        camera.orthographicSize = 4.1f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = winter ? new Color(0.81f, 0.89f, 0.94f, 1f) : new Color(0.43f, 0.78f, 0.95f, 1f);

        var backdrop = Resources.Load<VectorImage>("Desktop/_Resources_/Crew/Backdrop" + (winter ? "Winter" : "Summer"));
        if (backdrop != null)
        {
            var art = new SceneObject("Backdrop");
            const float Scale = 0.0096f;
            art.transform.position = new Vector3(-backdrop.size.x * Scale / 2, -1.75f, 5f);
            art.transform.localScale = new Vector3(Scale, Scale, 1f);
            art.AddComponent<MeshFilter>().sharedMesh = backdrop.mesh;
            art.AddComponent<MeshRenderer>().sharedMaterial = backdrop.material;
        }
        else Debug.LogError("[CrewSandbox] The backdrop art is not packaged.");

        // The characters' rigs (their faces) are updated once a frame by a manager of their own.
        new SceneObject("Rigs").AddComponent<PimoPlayset.Rigs.RigManager>().IsSelfDriving = true;
        var row = new SceneObject("Crew").AddComponent<Row>();
        row.factory = new SceneObject("Factory").AddComponent<CrewCharacterFactory>();
        row.factory.BaseCharacterTemplate = Resources.Load<SceneObject>(BaseCharacterTemplatePath);
        if (row.factory.BaseCharacterTemplate == null) Debug.LogError("[CrewSandbox] The character root template is not packaged.");
    }

    /// <summary>The stored definition of a packaged character, or null (with an error) when it is missing or unreadable.</summary>
    public static CrewCharacterDefinition? LoadCharacter(string name)
    {
        var text = Resources.Load<TextAsset>(CharacterFolder + name);
        if (text == null)
        {
            Debug.LogError("[CrewSandbox] No packaged character " + name);
            return null;
        }
        try
        {
            return FromJson(text.text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError($"[CrewSandbox] The packaged character {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The outfit of the character at <paramref name="index"/> after <paramref name="step"/> changes: a copy of its own
    /// definition whose swapped slots hold what the character <paramref name="step"/> places further along the row has
    /// in them (slots it does not have stay as they are).
    /// </summary>
    public static CrewCharacterDefinition Outfit(IReadOnlyList<CrewCharacterDefinition> stored, int index, int step)
    {
        var outfit = new CrewCharacterDefinition(stored[index]);
        var donor = stored[(index + step) % stored.Count];
        foreach (string name in SwappedSlots)
        {
            var from = FindNamedSlot(donor, name);
            var to = FindNamedSlot(outfit, name);
            if (from == null || to == null) continue;
            to.Part = from.Part == null ? null : new CrewPartDefinition(from.Part);
        }
        return outfit;
    }

    /// <summary>A slot found by its identifier asset's name ("Hat"), so the sandbox needs no identifiers of its own.</summary>
    private static CrewSlotDefinition? FindNamedSlot(CrewCharacterDefinition definition, string name)
    {
        var info = Resources.Load<PimoCrew.Identifiers.SlotIdentifierInfo>("PimoCrew/_Resources_/Identifiers/Slots/" + name);
        return info?.Identifier is { } id ? CrewCharacterDefinitionUtil.FindSlot(definition, id) : null;
    }

    /// <summary>Builds the row, stands each character on the ground once built, breathes, and changes outfits.</summary>
    private sealed class Row : ScriptComponent
    {
        public CrewCharacterFactory factory = null!;
        private readonly List<CrewCharacterDefinition> _stored = [];
        private CrewCharacter?[] _built = [];
        private string?[] _handles = [];
        private int _frame;
        private int _step;
        private float[] _positions = [];

        protected override void Start()
        {
            foreach (string name in Characters)
                if (LoadCharacter(name) is { } definition) _stored.Add(definition);
            _positions = RowPositions(_stored);
            _built = new CrewCharacter?[_stored.Count];
            _handles = new string?[_stored.Count];
            for (int i = 0; i < _stored.Count; i++)
            {
                int index = i;
                factory.Assemble(new CrewCharacterDefinition(_stored[i]), h => _handles[index] = h, (_, character) => Place(index, character));
            }
        }

        private void Place(int index, CrewCharacter? character)
        {
            if (character == null) return;
            _built[index] = character;
            var holder = new SceneObject("Place " + index).transform;
            holder.SetParent(transform, false);
            holder.localPosition = new Vector3(_positions[index], 0f, 0f);
            character.transform.SetParent(holder, false);
            character.sceneObject.SetActive(true);
            Stand(character);
        }

        /// <summary>Asks the character's rig for a face reaction: an expression of its face, spoken in its voice.</summary>
        private static void React(CrewCharacter? character)
        {
            if (character == null || !character.IsAlive()) return;
            character.GetComponentInChildren<PimoPlayset.Rigs.Behaviours.RigBehaviourDriver>()?.DispatchMessage(new PimoPlayset.Rigs.Behaviours.TriggerFaceReactionMessage());
        }

        /// <summary>Moves the character up or down in its place so that its lowest art touches the ground (y = 0).</summary>
        private static void Stand(CrewCharacter? character)
        {
            if (character == null || character.transform.parent is not { } holder) return;
            var scale = holder.localScale;
            holder.localScale = Vector3.one;
            float lowest = float.PositiveInfinity;
            foreach (var renderer in character.GetComponentsInChildren<Renderer>())
                lowest = Math.Min(lowest, renderer.bounds.min.y);
            holder.localScale = scale;
            if (float.IsInfinity(lowest)) return;
            var p = character.transform.localPosition;
            character.transform.localPosition = new Vector3(p.x, p.y - lowest, p.z);
        }

        protected override void Update()
        {
            _frame++;
            float t = _frame / 60f;
            for (int i = 0; i < _built.Length; i++)
            {
                if (_built[i] is not { } character || !character.IsAlive() || character.transform.parent is not { } holder) continue;
                float breath = 1f + 0.02f * MathF.Sin(t * 2.4f + i * 1.3f);
                holder.localScale = new Vector3(2f - breath, breath, 1f);
            }
            if (_frame % OutfitFrames == OutfitFrames / 2 && _built.Length > 0) React(_built[_frame / OutfitFrames % _built.Length]);
            if (_frame % OutfitFrames != 0 || _stored.Count == 0) return;
            _step = (_step + 1) % _stored.Count;
            for (int i = 0; i < _built.Length; i++)
            {
                if (_built[i] is not { } character || !character.IsAlive()) continue;
                int index = i;
                var options = new CrewCharacterFactory.Options
                {
                    Definition = Outfit(_stored, i, _step),
                    PreviousHandle = _handles[i],
                    HandleAssigned = h => _handles[index] = h,
                    Assembled = (_, c) => Stand(c),
                };
                factory.Retrofit(character, options);
            }
        }
    }
}
