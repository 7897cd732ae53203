namespace PimoParents;

/// <summary>Something that answers the back key (Escape on the desktop).</summary>
public interface IEscapeButtonListener
{
    void OnEscapeButtonPressed();
}
