namespace Core.Storage;

/// <summary>An object that writes itself to, and reads itself from, the preferences store under its own keys.</summary>
public interface IStoragable
{
    void Save();

    void Load();
}

/// <summary>An object that writes itself into, and reads itself from, a record handed in.</summary>
public interface IStoragable<Tdata>
{
    void Save(Tdata data);

    void Load(Tdata data);
}
