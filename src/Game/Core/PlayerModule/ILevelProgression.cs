using Core.Events;
using Core.Storage;

namespace Core.PlayerModule;

/// <summary>The level the player is on (1-based, only ever raised) and the one-time tutorial flags.</summary>
public interface ILevelProgression : IStoragable
{
    /// <summary>The live current-level object.</summary>
    IntProperty CurrentLevel { get; }

    /// <summary>Completion flag of the first descriptor of <paramref name="type"/>; false when there is none.</summary>
    bool GetStatusTutor(TypeTutor type);

    /// <summary>Marks every descriptor of <paramref name="type"/> completed; stored at the next save.</summary>
    void SetStatusTutor(TypeTutor type);
}
