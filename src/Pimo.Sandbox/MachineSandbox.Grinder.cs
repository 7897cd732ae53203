using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Grinder;
using Quorvik.Utils;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// The grinder's stop: the road's builder of the grinder on its springs beside the bin, its chute over the bin, and the
    /// hook that lowers a rock, a crate or a barrel over the hopper. The grinder has no ground of its own: the stop's pit
    /// is the bin's load.
    /// </summary>
    private static Stop Grinder(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Grinder Stop").transform;
        var machine = GrinderTemplate.Build(stand, -4.8f + GrinderTemplate.DockOffset, RoadLevel, palette.Equals(Winter), BinRim);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        var hook = machine.ItemHook!;
        var grindTarget = machine.GetComponentsInChildren<Transform>(true).First(t => t.name == "Grind Target");
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = bed.Ground!,
            Bed = bed,
            Driver = driver,
            DigAt = hook.RestingPosition,
            DumpAt = new Vector2(grindTarget.position.x, grindTarget.position.y + 0.6f),
            Hook = hook,
            // One finger's round: it rests on the hook (pulling and carrying is GrinderFinger's).
            Finger = _ => hook.RestingPosition,
        };
    }

    /// <summary>
    /// The scripted finger of <c>--play</c> at the grinder: once an object hangs at rest, it takes the hook, pulls the
    /// object off, carries it over the hopper and lets it go, again and again.
    /// </summary>
    private sealed class GrinderFinger : ScriptComponent
    {
        public Stop? Stop;
        private Touch? _touch;
        private int _frame;
        private Vector2 _from;

        private Vector2 ScreenOf(Vector2 world)
        {
            var p = Stop!.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
            return new Vector2(p.x, p.y);
        }

        protected override void Update()
        {
            if (Stop?.Hook is not { } hook) return;
            if (_touch is null)
            {
                if (!hook.HasObject || Vector2.Distance(hook.Position, hook.RestingPosition) > 0.05f || hook.Velocity.magnitude > 0.01f) return;
                _from = hook.Position;
                _touch = new Touch { Identifier = 96, Position = ScreenOf(_from), Phase = TouchPhase.Began, Timestamp = Time.time };
                if (!Stop.Machine.OnTouchBegan(_touch))
                {
                    _touch = null;
                    return;
                }
                _frame = 0;
                return;
            }
            _frame++;
            var pulled = _from + new Vector2(0.3f, -1.4f);
            Vector2 at = _frame switch
            {
                < 20 => Vector2.Lerp(_from, pulled, _frame / 20f),
                < 60 => Vector2.Lerp(pulled, Stop.DumpAt, (_frame - 20) / 40f),
                _ => Stop.DumpAt,
            };
            _touch.Phase = TouchPhase.Moved;
            _touch.Position = ScreenOf(at);
            _touch.DistanceMovedInPixels = 1000f;
            Stop.Machine.OnTouchMoved(_touch);
            if (_frame < 90) return;
            _touch.Phase = TouchPhase.Ended;
            Stop.Machine.OnTouchEnded(_touch);
            _touch = null;
        }
    }
}
