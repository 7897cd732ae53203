using Engine;

namespace PimoParents;

/// <summary>Puts an input's placeholder text from its table of suppliers, or reports the kind the table lacks.</summary>
internal static class FormPlaceholders
{
    public static void Set<TKind>(AbstractFormInput input, IReadOnlyDictionary<TKind, Func<string>> table, TKind kind) where TKind : struct, Enum
    {
        if (!table.TryGetValue(kind, out var supplier))
        {
            Debug.LogError($"The placeholder type {kind} does not have a corresponding translation set in the m_PlaceholderTextTranslations dictionary.", ParentsContext.Store);
            return;
        }
        if (input.PlaceholderText != null) input.PlaceholderText.text = supplier();
    }
}
