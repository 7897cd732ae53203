/*
 * Checks two post-processors that finish a crew character after its parts are put together. One
 * tilts the legs of a seated body by setting spring rest angles; the other passes the current face
 * part's Face to the behaviours that need it. Small hierarchies of parts and slots are built by
 * hand, and the post-processors are driven through Apply, OnAssemblyWillComplete or a part
 * arriving in a slot, without stepping frames.
 */
using Engine;
using Engine.Testing;
using PimoCore.Assignables;
using PimoCore.Depth;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Crew;

/// <summary>Remembers the face it was given.</summary>
public sealed class FaceTaker : ScriptComponent, IAssignable<Face>
{
    /// <summary>
    /// Null until a face is assigned, so a match in the test proves that Assign was called.
    /// </summary>
    public Face? face;

    public void Assign(Face value) => face = value;
}

[Collection(EngineCollection.Name)]
public sealed class CrewPostProcessorTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SceneObject Child(string name, Transform parent, float x = 0f)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(x, 0, 0);
        return o;
    }

    /// <summary>A body with three legs at x −0.3, 0 and 0.3 (the middle one carries a dock), in a wheelchair's seat or standing.</summary>
    private static (CrewCharacter character, MountedRigPostProcessor legs, RotationSpring[] springs, MoveableDock dock) Body(bool mounted)
    {
        var character = new SceneObject("kid").AddComponent<CrewCharacter>();
        var parent = character.transform;
        if (mounted)
        {
            // Seated means a body below a slot of another part: character, wheelchair part, Seat
            // slot, body.
            var chair = Child("wheelchair", parent);
            chair.AddComponent<CrewPart>();
            var seat = Child("Seat", chair.transform);
            seat.AddComponent<Layer>();
            seat.AddComponent<CrewSlot>();
            parent = seat.transform;
        }
        // The body stands at x 1, which puts the legs at 0.7, 1 and 1.3 from the character. Sides
        // must therefore be judged relative to the legs' root, or all three would count as right.
        var body = Child("body", parent, 1f);
        body.AddComponent<CrewPart>();
        var post = body.AddComponent<MountedRigPostProcessor>();
        post.LegTiltAngle = 20f;
        var root = Child("Legs", body.transform);
        var springs = new[] { -0.3f, 0f, 0.3f }.Select(x =>
        {
            var leg = Child("leg", root.transform, x);
            leg.AddComponent<Rotatable>();
            return leg.AddComponent<RotationSpring>();
        }).ToArray();
        // Sits on the middle leg, to show whether docked things are told when their leg is turned.
        var dock = springs[1].sceneObject.AddComponent<MoveableDock>();
        // A leg switched off is not one of the legs.
        var off = Child("spare leg", root.transform, 0.5f);
        off.AddComponent<Rotatable>();
        off.AddComponent<RotationSpring>();
        off.SetActive(false);
        return (character, post, springs, dock);
    }

    [Fact]
    public void Legs_of_a_seated_body_tilt_outward_each_to_its_own_side_and_a_leg_at_the_centre_counts_as_right()
    {
        var (_, post, springs, dock) = Body(mounted: true);
        Assert.Same(post.transform.Find("Legs"), post.LegsRoot);
        Assert.True(post.IsMounted);
        // Three of the four: the spare leg is switched off.
        Assert.Equal(3, post.LegSprings.Length);
        int dockUpdates = 0;
        dock.OnDidUpdate += _ => dockUpdates++;

        post.Apply(instant: false);
        // Without instant, just the rest angles change: −0.3 gives −20, while 0 and 0.3 give 20.
        // The legs themselves stay at 0 until their springs move them, so the dock has nothing to
        // update.
        Assert.Equal([-20f, 20f, 20f], springs.Select(s => s.RestAngle));
        Assert.All(springs, s => Assert.Equal(0f, s.Rotatable!.Degrees, 3));
        Assert.Equal(0, dockUpdates);

        // Instant also turns the legs to their rest angles at once, and the dock on the middle leg
        // must follow with a single update.
        post.Apply(instant: true);
        Assert.Equal([-20f, 20f, 20f], springs.Select(s => MathF.Round(s.Rotatable!.Degrees, 3)));
        Assert.Equal(1, dockUpdates);
    }

    [Fact]
    public void A_standing_body_straightens_its_legs_and_a_playset_piece_is_left_to_its_seat()
    {
        var (character, post, springs, _) = Body(mounted: false);
        // Starts from a tilt so that the zeros below are the result of straightening.
        foreach (var spring in springs) spring.RestAngle = 15f;
        Assert.False(post.IsMounted);
        post.OnAssemblyWillComplete(character);
        Assert.All(springs, s => Assert.Equal(0f, s.RestAngle));

        var (piece, seated, seatedSprings, _) = Body(mounted: true);
        // A Piece on the character marks it as a playset piece, so although the body is seated its
        // legs keep rest angle 0.
        piece.sceneObject.AddComponent<Piece>();
        seated.Apply(instant: true);
        Assert.All(seatedSprings, s => Assert.Equal(0f, s.RestAngle));
    }

    private static CrewPart FacePart(string name, CrewSlot slot, bool active = true)
    {
        var o = new SceneObject(name);
        // Off while being built, so a part switched on at the end reaches its slot with the Face
        // child already in place.
        o.SetActive(false);
        o.transform.SetParent(slot.transform, false);
        var part = o.AddComponent<CrewPart>();
        Child("face", o.transform).AddComponent<Face>();
        o.SetActive(active);
        return part;
    }

    [Fact]
    public void Face_behaviours_follow_the_face_part_in_the_face_slot()
    {
        var character = new SceneObject("kid").AddComponent<CrewCharacter>();
        var body = Child("body", character.transform);
        body.AddComponent<CrewPart>();
        var slot = Child("Eyes", body.transform).AddComponent<CrewSlot>();
        slot.sceneObject.AddComponent<Layer>();
        var behaviours = Child("behaviours", body.transform);
        var blink = behaviours.AddComponent<FaceBehaviour>();
        // Not listed in FaceBehaviours itself, yet it must receive the same face, through
        // IAssignable.
        var taker = behaviours.AddComponent<FaceTaker>();
        var post = body.AddComponent<FaceFactoryPostProcessor>();
        // The null entry checks that a gap in the list is passed over.
        post.FaceBehaviours = [blink, null];
        post.FaceSlot = slot;

        // At assembly: the character's first face, even one switched off.
        var first = FacePart("round eyes", slot, active: false);
        post.OnAssemblyWillComplete(character);
        // Passing true includes inactive children, needed because this part is switched off.
        var firstFace = first.GetComponentInChildren<Face>(true);
        Assert.Same(firstFace, blink.Face);
        Assert.Same(firstFace, taker.face);

        // A face part swapped in later.
        var second = FacePart("star eyes", slot);
        // Nothing was called on the post-processor: the part's arrival in the slot is enough to
        // replace the face.
        Assert.Same(second.GetComponentInChildren<Face>(), blink.Face);
        Assert.Same(blink.Face, taker.face);

        // Switched off, the post-processor no longer follows the slot.
        post.enabled = false;
        FacePart("happy eyes", slot);
        // The third part is in the slot, but the behaviour keeps the second one's face.
        Assert.Same(second.GetComponentInChildren<Face>(), blink.Face);
    }
}
