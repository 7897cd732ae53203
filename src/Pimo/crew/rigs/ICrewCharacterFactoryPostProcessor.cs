namespace PimoCrew.Rigs;

/// <summary>A component the factory calls once a character's tree is complete, at the end of every assembly and retrofit.</summary>
public interface ICrewCharacterFactoryPostProcessor
{
    void OnAssemblyWillComplete(CrewCharacter character);
}
