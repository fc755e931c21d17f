using Core.Events;

namespace Core.PlayerModule;

/// <summary>Stored tutorial flags under "Tutor": one descriptor per tutorial kind, in enum order.</summary>
[Serializable]
public class TutorDate
{
    public List<TutorDiscriptor> TutorDiscriptors;

    public TutorDate() => TutorDiscriptors = new List<TutorDiscriptor>();
}

/// <summary>One tutorial kind and whether the player has completed it.</summary>
[Serializable]
public class TutorDiscriptor
{
    public bool StatusCoplit;
    public TypeTutor TypeTutor;
}
