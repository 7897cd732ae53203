using Engine;
using Quorvik.Building;
using Quorvik.Driving;

namespace Pimo.Sandbox;

/// <summary>
/// The site sandbox's scripted finger (<c>--autoplay</c>): it drives the truck in, taps a paint, presses the continue
/// button, pulls three stickers off their hangers onto the building, lets the reveal run and taps the photo once it
/// has been shown a while; an unfinished building it taps once it has risen, for the next load. It plays each new load
/// and each new start the same way.
/// Every step waits for what a child would wait for, so the same frames show the same picture each run. The first
/// error or exception logged ends the program with exit code 1, so a run that goes wrong does not pass for a good one.
/// </summary>
public sealed class SiteScriptedPlay : ScriptComponent
{
    public SiteSandboxScene? Scene;

    /// <summary>How long the photo is shown before the finger taps it.</summary>
    public const float PhotoShownTime = 4f;

    /// <summary>How long a risen, unfinished building is looked at before the finger taps for the next load.</summary>
    public const float RisenLookTime = 1.5f;

    private float _restingSince = -1f;

    private BuildingSite? _site;
    private float _stateSince;
    private BuildingSiteState _state;
    private bool _driving;
    private bool _painted;
    private int _stickersPlaced;
    private PimoTouch.Touch? _touch;
    private Sticker? _dragged;
    private Vector2 _dragFrom, _dragTo;
    private float _dragTime;

    /// <summary>Where the stickers go on the building, as fractions of its decoration view from its middle.</summary>
    private static readonly Vector2[] StickerSpots = [new(-0.13f, 0.02f), new(0.14f, 0.16f), new(0.03f, -0.16f)];

    protected override void Update()
    {
        if (Scene?.Site is not { } site || Scene.Vehicle is not { } truck) return;
        if (site != _site) StartOver(site);
        if (site.State != _state)
        {
            _state = site.State;
            _stateSince = Time.time;
        }
        var inState = Time.time - _stateSince;
        switch (site.State)
        {
            case BuildingSiteState.Waiting:
                if (!_driving && truck.AutoPilot is { } pilot && site.ParkingPosition is { } parking)
                {
                    _driving = true;
                    pilot.DriveTo(new Vector3(parking.position.x + 3f, 0f, 0f), null);
                }
                break;
            case BuildingSiteState.Dumping:
                if (site.HopperSensor is not { HasAddedDirt: true } || site.Building is not { IsUpdating: false, HasParticles: false })
                {
                    _restingSince = -1f;
                    break;
                }
                if (_restingSince < 0f) _restingSince = Time.time;
                // The site moves on to the painting by itself once the building stands.
                if (Time.time - _restingSince > RisenLookTime) site.OnTouchBegan(new PimoTouch.Touch());
                break;
            case BuildingSiteState.Painting:
                if (!_painted && site.PaintController is { State: PaintControllerState.Active, IsBouncingButtons: false } paint && paint.ButtonAt(2) is { } button)
                {
                    _painted = true;
                    button.Go();
                }
                if (_painted && inState > 2.5f) Continue(site);
                break;
            case BuildingSiteState.Customizing:
                Decorate(site);
                if (_stickersPlaced >= StickerSpots.Length && _touch == null) Continue(site);
                break;
            case BuildingSiteState.Photo:
                if (site.PhotoController?.LastPhoto != null && inState > PhotoShownTime) site.OnTouchBegan(new PimoTouch.Touch());
                break;
            case BuildingSiteState.ChooseNextMachine:
                _driving = false;
                break;
        }
    }

    // A new site (the sandbox started over): the finger plays it from the road again.
    private void StartOver(BuildingSite site)
    {
        _site = site;
        _state = BuildingSiteState.Unknown;
        _driving = _painted = false;
        _restingSince = -1f;
        _stickersPlaced = 0;
        _touch = null;
        _dragged = null;
    }

    protected override void OnEnable() => Application.logMessageReceived += OnLog;

    protected override void OnDisable() => Application.logMessageReceived -= OnLog;

    private static void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception or LogType.Assert) || Application.isQuitRequested) return;
        Console.Error.WriteLine("site-sandbox: the scripted play failed: " + message);
        Application.Quit(1);
    }

    private static void Continue(BuildingSite site)
    {
        if (site.ContinueButton is { State: Quorvik.UI.ContinueButton.States.Showing or Quorvik.UI.ContinueButton.States.Armed }) site.OnContinueButtonPressed();
    }

    // One sticker at a time: taken from a hanger, drawn slowly over the building and let go there.
    private void Decorate(BuildingSite site)
    {
        if (site.StickerController is not { IsShowing: true } stage || site.Camera is not { } camera || site.Building?.CustomizationCameraPosition is not { } middle) return;
        if (_touch == null)
        {
            if (_stickersPlaced >= StickerSpots.Length) return;
            var dispenser = stage.Dispensers[(_stickersPlaced * 2 + 1) % stage.Dispensers.Count];
            if (dispenser.State != StickerDispenserState.Active || dispenser.AttachedSticker is not { } sticker || Time.time - dispenser.StateStartTime < 0.8f) return;
            _dragged = sticker;
            _dragFrom = Screen(camera, sticker.Transform.position);
            var spot = StickerSpots[_stickersPlaced];
            var size = site.Building.CustomizationCameraSize;
            _dragTo = Screen(camera, middle.position + new Vector3(spot.x * size * 2f, spot.y * size * 2f, 0f));
            _touch = new PimoTouch.Touch { Position = _dragFrom };
            _dragTime = 0f;
            if (!stage.OnTouchBegan(_touch)) _touch = null;
            return;
        }
        _dragTime += Time.deltaTime;
        var t = Mathf.Clamp01(_dragTime / 0.8f);
        _touch.Position = Vector2.Lerp(_dragFrom, _dragTo, t * t * (3f - 2f * t));
        stage.OnTouchMoved(_touch);
        if (_dragTime < 1.3f) return;
        stage.OnTouchEnded(_touch);
        _touch = null;
        if (_dragged != null && _dragged.IsAttachedToBuilding) _stickersPlaced++;
        _dragged = null;
    }

    private static Vector2 Screen(Engine.Rendering.Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }
}
