using Core.DISimple;
using Loopcatch.Audio;
using Loopcatch.Overlays;

namespace Core;

public partial class ApplicationStart
{
    private AudioChoices _audioChoices = null!;

    /// <summary>The stored music and sound choices once the first frame has read them.</summary>
    public AudioChoices AudioChoices => _audioChoices;

    // After the player: the choices are mirrored into its settings. Before the game: the lobby's gear needs the menu.
    private void PrepareAudio()
    {
        _audioChoices = AudioChoices.Load(Built(_player).Settings);
        ServiceLocator.Register<AudioChoices>(_audioChoices);
        var text = TextChoices.Load(Scene);
        ServiceLocator.Register<TextChoices>(text);
        ServiceLocator.Register<SettingsMenu>(new SettingsMenu(_audioChoices, text));
        if (GameAudio.Of(Scene) is null) Scene.AddSystem(new GameAudio(Scene, _audioChoices));
    }

    // After the player: purchases are paid from its wallet. Before the game: the lobby's shop button and the looks of
    // the first level's player and ropes read it.
    private void PrepareShop()
    {
        ServiceLocator.Register<Loopcatch.Shop.Wardrobe>(Loopcatch.Shop.Wardrobe.Load(Built(_player).Wallet));
    }
}
