using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoMesh;
using PimoTouch;
using Quorvik.Machines.Crane;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// The crane's stop: the title's crane (the one that stands on the road) laid out against the bin as against the
    /// truck: the tower with its cab on the left, the arm over the crane's own pit with the trolley, rope and claw, and
    /// the bin beyond the pit. The crane's origin is the world's: the claw reaches from 1 below it (2 above the road)
    /// to 5.2 above it. Its pit may hide the monster.
    /// </summary>
    private static Stop Crane(Camera camera, StandInBed bed, bool winter)
    {
        var stand = new SceneObject("Crane Stop");
        var machine = CraneTemplate.Build(stand.transform, bed.transform.position.x + 0.65f, RoadLevel, winter);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);

        var dig = new Vector2(-3.2f, -1.2f);
        var dump = new Vector2(bed.transform.position.x, 0.8f);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = machine.Pit,
            Bed = bed,
            Driver = driver,
            DigAt = dig,
            DumpAt = dump,
            Finger = CraneFinger(dig, dump),
        };
    }

    /// <summary>The crane's round of 7 s: the claw down into the pit, a moment there, up, over the bin and a pause while it empties.</summary>
    private static Func<float, Vector2> CraneFinger(Vector2 dig, Vector2 dump)
    {
        var high = new Vector2(dig.x + 0.4f, 1.8f);
        return clock =>
        {
            var t = clock % 7f;
            return t switch
            {
                < 1.2f => Vector2.Lerp(high, dig, t / 1.2f),
                < 2.4f => dig,
                < 3.4f => Vector2.Lerp(dig, high, t - 2.4f),
                < 4.8f => Vector2.Lerp(high, dump, (t - 3.4f) / 1.4f),
                _ => dump,
            };
        };
    }

    /// <summary>
    /// The crane's scripted finger of <c>--play</c>: it plays the crane's round, lifting at the end of each, and in its
    /// second round a second finger rests on the screen during the dip, so the claw pulls the monster out; the monster
    /// lets go two rounds' ends later.
    /// </summary>
    private sealed class CraneFingers : ScriptComponent
    {
        public Stop? Stop;
        private readonly Touch _touch = new() { Identifier = 99 };
        private readonly Touch _second = new() { Identifier = 98 };
        private float _clock;
        private int _round = -1;
        private bool _secondDown;

        protected override void Update()
        {
            if (Stop is null || Stop.Machine is not CraneController crane || crane.Claw is not { } claw) return;
            _clock += Time.deltaTime;
            if (_clock < 0.5f) return;
            var clock = _clock - 0.5f;
            var round = (int)(clock / 7f);
            if (round != _round)
            {
                if (_round >= 0)
                {
                    crane.OnTouchEnded(_touch);
                    claw.OnTouchEnded(_touch);
                }
                _round = round;
                Place(_touch, Stop.Finger(clock));
                claw.OnTouchBegan(_touch);
                crane.OnTouchBegan(_touch);
            }
            Place(_touch, Stop.Finger(clock));
            var dipping = round == 1 && clock % 7f is > 1.0f and < 2.4f;
            if (dipping && !_secondDown) claw.OnTouchBegan(_second);
            else if (!dipping && _secondDown) claw.OnTouchEnded(_second);
            _secondDown = dipping;
        }

        private void Place(Touch touch, Vector2 at)
        {
            var screen = Stop!.Camera.WorldToScreenPoint(new Vector3(at.x, at.y, 0f));
            touch.Position = new Vector2(screen.x, screen.y);
        }
    }
}
