/*
 * Turns a live character tree into the one a new definition describes, reusing the parts it can.
 * The public Retrofit overloads pack their arguments into options and start a grouped coroutine
 * under a fresh handle. RetrofitRoutine then applies the character's own properties, pairs live
 * root parts with definition parts by identifier and assembles the definitions left over.
 * RetrofitPart does the same slot by slot, calling itself for a child whose identifier is
 * unchanged. The work spans frames, so characters, parts and slots are tested for null again after
 * waits.
 */
using System.Collections;
using Engine;
using PimoCore.Depth;
using PimoCrew.Utils;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Rigs;

public sealed partial class CrewCharacterFactory
{
    public void Retrofit(CrewCharacter character, CrewCharacterDefinition? definition, Action<CrewCharacterDefinition?, CrewCharacter?>? retrofitted) =>
        Retrofit(character, new Options { Definition = definition, Assembled = retrofitted });

    public void Retrofit(CrewCharacter character, CrewCharacterDefinition? definition, Action<string>? handleAssigned,
        Action<CrewCharacterDefinition?, CrewCharacter?>? retrofitted) =>
        Retrofit(character, new Options { Definition = definition, Assembled = retrofitted, HandleAssigned = handleAssigned });

    /// <summary>
    /// Brings a live character to a new definition under a new handle: parts whose identifier still matches stay and are
    /// updated in place, changed ones are replaced, dropped ones destroyed and new ones assembled.
    /// </summary>
    public void Retrofit(CrewCharacter character, Options options)
    {
        // Without a runner nothing starts: no handle is assigned and neither callback is invoked.
        if (Runner() is not { } runner) return;
        string handle = NextHandle();
        runner.StartGroupedCoroutine(handle, Run(handle, RetrofitRoutine(handle, character, options)));
    }

    /// <summary>The character's own root parts (none of a character nested in it, none inside another part), in hierarchy order.</summary>
    public static List<CrewPart> GetRootParts(CrewCharacter character)
    {
        var roots = new List<CrewPart>();
        foreach (var part in character.GetComponentsInChildrenUntilAnother<CrewPart, CrewCharacter>(true))
        {
            // The search starts at the parent so that the part does not count as its own
            // container.
            var parent = part.transform.parent;
            if (parent == null || parent.GetComponentInParentUntil<CrewPart, CrewCharacter>() is null) roots.Add(part);
        }
        return roots;
    }

    /// <summary>
    /// The first match wins when identifiers repeat, and a null partId matches a part whose
    /// identifier is null.
    /// </summary>
    public static CrewPart? GetPart(CrewCharacter character, string? partId) =>
        character.GetComponentsInChildrenUntilAnother<CrewPart, CrewCharacter>(true).FirstOrDefault(p => p.Identifier == partId);

    public static CrewSlot? GetSlot(CrewCharacter character, string? slotId) =>
        character.GetComponentsInChildrenUntilAnother<CrewSlot, CrewCharacter>(true).FirstOrDefault(s => s.Identifier == slotId);

    private IEnumerator RetrofitRoutine(string handle, CrewCharacter character, Options options)
    {
        // The handle goes out before the first wait, so the caller holds it while the work is
        // still running.
        options.HandleAssigned?.Invoke(handle);
        if (!string.IsNullOrEmpty(options.PreviousHandle))
        {
            Cancel(options.PreviousHandle, options.ShouldDestroyPreviousHandle);
            yield return null;
        }
        // The character may be gone after the cancellation and the frame's wait; the routine then
        // ends without invoking Assembled.
        if (character == null) yield break;
        var definition = options.Definition;
        ActiveAssemblySceneObjects[handle] = character.sceneObject;
        character.Properties = definition?.Properties;
        // Character properties go first because part swatches can take their colours from the
        // character's swatches.
        yield return Step(handle, done => ApplyCharacterProperties(character.sceneObject, character.Properties, done));
        var current = GetRootParts(character);
        var rootLayer = character.GetComponent<Layer>() ?? character.sceneObject.AddComponent<Layer>();
        // Holds the definitions still without a live part. With live parts hat and shirt and
        // definitions shirt and shoes, all included, hat is destroyed, shirt is updated and
        // removed from this list, and shoes remains to be assembled. A null definition leaves the
        // list empty, so every included part is destroyed.
        var unmatched = definition?.Parts?.Where(static p => p is not null).ToList() ?? [];
        foreach (var part in current)
        {
            if (part == null) continue;
            if (string.IsNullOrEmpty(part.Identifier))
            {
                Debug.LogWarning("Existing part " + part.sceneObject.name + " has no ID; removing it", part);
                Destroy(part.sceneObject);
                continue;
            }
            // Tested before matching, so an excluded part survives even when the definition lacks
            // it.
            if (!IsPartIncluded(part.Identifier, options)) continue;
            var match = unmatched.FirstOrDefault(d => d.Identifier == part.Identifier);
            if (match is null)
            {
                Destroy(part.sceneObject);
                continue;
            }
            yield return Step(handle, done => RetrofitPart(handle, part, match, options, done));
            unmatched.Remove(match);
        }
        foreach (var definitionPart in unmatched)
            yield return Step(handle, done => AssembleRootPart(handle, definitionPart, rootLayer, options, done));
        if (character != null) DoAssemblyWillComplete(character);
        // Parts destroyed above are gone at the end of this frame; the caller sees the tree without them.
        yield return null;
        // The handle stays registered until the callback has returned.
        options.Assembled?.Invoke(definition, character);
        ActiveAssemblySceneObjects.Remove(handle);
    }

    private IEnumerator RetrofitPart(string handle, CrewPart part, CrewPartDefinition definition, Options options, Action done)
    {
        part.Identifier = definition.Identifier;
        part.Properties = definition.Properties ?? NewProperties();
        if (!IsPartIncluded(part.Identifier, options))
        {
            done();
            yield break;
        }
        bool applied = false;
        part.Retrofit(definition, _ => applied = true);
        while (!applied) yield return null;
        // A copy, so that ticking slots off leaves the part's own lookup intact. Slots still in it
        // at the end were not named by the definition and are emptied; with null Slots that is all
        // of them.
        var uncheckedSlots = new Dictionary<string, CrewSlot>(part.SlotLookup, StringComparer.Ordinal);
        if (definition.Slots is not null)
        {
            foreach (var slotDefinition in definition.Slots.ToArray())
            {
                if (slotDefinition is null) continue;
                if (part == null)
                {
                    Debug.LogError("Part " + definition.Identifier + " destroyed while retrofitting it, handle:" + handle);
                    break;
                }
                if (string.IsNullOrEmpty(slotDefinition.Identifier) || !part.SlotLookup.TryGetValue(slotDefinition.Identifier, out var slot))
                {
                    Debug.LogWarning("Slot not found.  Part:" + part.Identifier + ", Slot:" + slotDefinition.Identifier, part);
                    continue;
                }
                // Ticked off before the inclusion test, so a named but excluded slot keeps its
                // contents.
                uncheckedSlots.Remove(slotDefinition.Identifier);
                if (!IsSlotIncluded(slotDefinition.Identifier, options)) continue;
                if (!IsSlotDefPartValid(slotDefinition))
                {
                    slot.DestroyAllParts();
                    continue;
                }
                var childDefinition = slotDefinition.Part!;
                if (!IsPartIncluded(childDefinition.Identifier, options)) continue;
                var child = slot.ChildPart;
                // The same identifier keeps the child object and updates it recursively; a
                // different one, or an empty slot, goes to AssembleSlot.
                if (child != null && child.Identifier == childDefinition.Identifier)
                    yield return Step(handle, finished => RetrofitPart(handle, child, childDefinition, options, finished));
                else
                    yield return Step(handle, finished => AssembleSlot(handle, slotDefinition, slot, options, finished));
            }
        }
        foreach (var slot in uncheckedSlots.Values)
            if (slot != null) slot.DestroyAllParts();
        // Reached after the break above too, so the waiting caller is told even when the part was
        // destroyed midway.
        done();
    }
}
