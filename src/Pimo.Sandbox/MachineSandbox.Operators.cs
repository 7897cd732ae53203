using Engine;
using Engine.Rendering;
using PimoMesh;
using Quorvik.Machines.MachineOperators;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    public const string OperatorAnimationFolder = "Quorvik/Animations/Operators/";

    /// <summary>The clips of an operator, and which of them go round and round.</summary>
    public static readonly IReadOnlyList<string> OperatorClips =
        ["Idle", "WorkingMachineLoop", "SingleLeverPull", "Bored", "SleepIn", "SleepLoop", "SleepOut", "Wave", "Giggle", "Vocalize", "VocalizeAlt", "Whoa"];

    private static bool Loops(string clip) => clip is "Idle" or "WorkingMachineLoop" or "SleepLoop";

    /// <summary>The three operators, each a template kept under a hidden holder, in a set by their names.</summary>
    public static MachineOperatorSet Operators()
    {
        var holder = new SceneObject("Operator Templates");
        holder.SetActive(false);
        var set = Engine.ScriptableAsset.CreateInstance<MachineOperatorSet>();
        foreach (var name in Enum.GetValues<MachineOperatorName>())
        {
            var template = OperatorTemplate(name);
            template.transform.SetParent(holder.transform, false);
            set.Operators.Add(new MachineOperatorSet.OperatorData { OperatorName = name, PlaceholderTemplate = template });
        }
        return set;
    }

    /// <summary>An operator: the character's clips under a multiplexer, drawn in their own colours.</summary>
    private static SceneObject OperatorTemplate(MachineOperatorName name)
    {
        var root = new SceneObject(name.ToString());
        root.AddComponent<MachineOperator>();
        var character = new SceneObject("Character");
        character.transform.SetParent(root.transform, false);
        foreach (var clip in OperatorClips)
        {
            var o = new SceneObject(clip);
            o.transform.SetParent(character.transform, false);
            var animation = Resources.Load<MeshAnimation>(OperatorAnimationFolder + name + "/" + clip);
            if (animation == null) Debug.LogError("[MachineSandbox] No clip at " + OperatorAnimationFolder + name + "/" + clip);
            o.AddComponent<MeshAnimationSource>().Animation = animation;
            o.AddComponent<MeshAnimator>().IsLoop = Loops(clip);
            o.AddComponent<OperatorColours>();
        }
        character.AddComponent<MeshAnimatorMultiplexer>();
        return root;
    }

    /// <summary>Gives the layers an animator makes the vertex-colour material they are drawn with.</summary>
    private sealed class OperatorColours : ScriptComponent
    {
        protected override void Start()
        {
            Material? material = null;
            foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
            {
                if (renderer.sharedMaterial == null) renderer.sharedMaterial = material ??= GroundSandbox.Vertex();
            }
        }
    }
}
