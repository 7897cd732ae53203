/*
 * Tests RightPartFlipper, which turns a part's art by half a turn when the part sits in a slot
 * listed as right-hand. PartIn builds a slot with a glove and its art below it, and switches the
 * glove on only after the flipper is configured; that activation already makes the first pass.
 * Later passes are started through OnAssemblyWillComplete or ApplyAllFlips.
 */
using Engine;
using Engine.Testing;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class RightPartFlipperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a new asset on each call, so the listed slot and the slot in the scene are different
    /// objects with equal identifiers. A match must therefore compare identifiers, not references.
    /// </summary>
    private static SlotIdentifierInfo Slot(string id)
    {
        var slot = ScriptableAsset.CreateInstance<SlotIdentifierInfo>();
        slot.Identifier = id;
        return slot;
    }

    private static (RightPartFlipper flipper, Transform art) PartIn(string slotId, SlotListInfo? rightSlots)
    {
        var slotObject = new SceneObject("slot " + slotId);
        slotObject.AddComponent<PimoCore.Depth.Layer>();
        slotObject.AddComponent<CrewSlot>().SlotIdentifier = Slot(slotId);
        var part = new SceneObject("glove");
        // Kept inactive while it is put together, so that the flipper does not run before
        // RightSlots and Transforms are set.
        part.SetActive(false);
        part.transform.SetParent(slotObject.transform, false);
        var art = new SceneObject("art").transform;
        art.SetParent(part.transform, false);
        var flipper = part.AddComponent<RightPartFlipper>();
        flipper.RightSlots = rightSlots;
        // The null entry checks that a missing transform is skipped.
        flipper.Transforms = [art, null];
        part.SetActive(true);
        return (flipper, art);
    }

    [Fact]
    public void Art_in_a_right_hand_slot_is_turned_half_a_turn_and_elsewhere_back()
    {
        var right = ScriptableAsset.CreateInstance<SlotListInfo>();
        right.Slots = [Slot("right-hand"), null, Slot("")];
        var (flipper, art) = PartIn("right-hand", right);
        Assert.True(flipper.IsInRightSideSlot);
        // The angle is compared to three decimals, since it is read back from a rotation.
        Assert.Equal(180f, art.localEulerAngles.y, 3);

        var (left, leftArt) = PartIn("left-hand", right);
        Assert.False(left.IsInRightSideSlot);
        Assert.Equal(Quaternion.identity, leftArt.localRotation);

        // A slot given by hand wins over the one above; the next pass turns the art back.
        flipper.CurrentSlot = left.GetComponentInParent<CrewSlot>();
        // The pass works without a character. It sets the rotation for the current slot and does
        // not add another half turn, so the art returns exactly to identity.
        flipper.OnAssemblyWillComplete(null!);
        Assert.Equal(Quaternion.identity, art.localRotation);
    }

    [Fact]
    public void A_flipper_without_right_slots_warns_once_and_never_flips()
    {
        // Registered before PartIn, because activating the part already runs the flipper. The two
        // passes that follow must not warn again.
        _scope.log.Expect(LogType.Warning, "glove has no right-hand slots configured");
        var (flipper, art) = PartIn("right-hand", null);
        flipper.ApplyAllFlips();
        flipper.ApplyAllFlips();
        Assert.Equal(Quaternion.identity, art.localRotation);
    }
}
