using Loopcatch.Engine;

namespace Core.Level;

/// <summary>Marks the root of the player template; the spawner copies that whole object.</summary>
public class PlayerData : Component
{
}
