using Core.Level;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Files;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>How each kind is drawn on the editor's top-down view and named on its tool strip.</summary>
internal static class EditorLooks
{
    /// <summary>Every kind the strip places, humans first, with its button label.</summary>
    public static readonly (string Kind, string Label)[] Tools =
    [
        ("Enemy", "Enemy"), ("Hostage", "Hostage"), ("ExplosiveBarrel", "Barrel"), ("Spaceship", "Ship"),
        ("SpikedPole", "Spikes"), ("ElectricPole", "Electric"), ("Pole", "Pole"), ("Wall", "Wall"),
    ];

    public static Rgba Color(string kind) => kind switch
    {
        "Enemy" => new Rgba(0.9f, 0.2f, 0.2f),
        "Hostage" => new Rgba(0.25f, 0.5f, 1f),
        "ExplosiveBarrel" => new Rgba(0.95f, 0.55f, 0.1f),
        "Spaceship" => new Rgba(0.6f, 0.65f, 0.72f),
        "SpikedPole" => new Rgba(0.45f, 0.3f, 0.25f),
        "ElectricPole" => new Rgba(0.95f, 0.9f, 0.2f),
        "Pole" => new Rgba(0.8f, 0.8f, 0.8f),
        "Wall" => new Rgba(0.55f, 0.5f, 0.45f),
        _ => Rgba.White,
    };

    /// <summary>Radius the thing covers on the floor, as the checker counts it.</summary>
    public static float Radius(EditorThing t) => t.IsHuman ? LevelKinds.HumanFootprint : LevelKinds.Footprint(t.Kind);

    public static readonly Rgba Floor = new(0.3f, 0.42f, 0.32f);
    public static readonly Rgba Grid = new(0.38f, 0.5f, 0.4f);
    public static readonly Rgba Outline = new(0.95f, 0.95f, 0.85f);
    public static readonly Rgba Allowed = new(0.75f, 0.85f, 0.75f);
    public static readonly Rgba Selection = new(1f, 1f, 1f);
    public static readonly Rgba Handle = new(1f, 0.85f, 0.3f);
    public static readonly Rgba Blast = new(1f, 0.5f, 0.1f);
    public static readonly Rgba Problem = new(1f, 0.15f, 0.3f);
    public static readonly Rgba Background = new(0.1f, 0.11f, 0.14f);
}
