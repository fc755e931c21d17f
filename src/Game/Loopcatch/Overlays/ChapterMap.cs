using Core.DISimple;
using Core.Factories;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.Levels;
using Loopcatch.TextTables;

namespace Loopcatch.Overlays;

/// <summary>
/// The chapter map, opened from the lobby: the six chapters a page each, every won level with its best stars. A won
/// level's tile plays it again at once (the level controller builds it in place of the player's own level; the
/// player's level progression is left as it is); the player's own level's tile plays that. Nothing is stored here: what
/// the map shows comes from the level progression and the stars record.
/// </summary>
public sealed class ChapterMap
{
    private readonly IPlayer _player;
    private readonly LevelController _controller;
    private ChapterMapWindow? _window;
    private int _chapter = 1;

    public ChapterMap(IPlayer player, LevelController controller)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public bool IsOpen => _window is { IsDestroyed: false } w && w.SceneObject.ActiveSelf;

    /// <summary>The chapter on show, 1 … <see cref="Chapters.Count"/>.</summary>
    public int Chapter => _chapter;

    /// <summary>Shows the map at the chapter of the player's own level; null (with the registry's error) without a UI manager.</summary>
    public ChapterMapWindow? Open()
    {
        var window = ServiceLocator.Resolve<IUIManager>()?.GetWindow<ChapterMapWindow>(WindowType.ChapterMap);
        if (window is null) return null;
        _window = window;
        window.InitCallback(Close, Turn, i => Play(Chapters.FirstLevel(_chapter) + i));
        var own = Math.Min(_player.LevelProgression.CurrentLevel.Value, Chapters.LastLevel);
        Show(Math.Max(1, Chapters.Of(own)));
        window.Show();
        return window;
    }

    public void Close() => _window?.Hide();

    /// <summary>The chapter <paramref name="by"/> pages on, kept within the campaign.</summary>
    public void Turn(int by) => Show(Math.Clamp(_chapter + by, 1, Chapters.Count));

    /// <summary>What level <paramref name="level"/>'s tile is: won before, the player's own, or not reached (or not
    /// in the game's files) yet.</summary>
    public ChapterMapWindow.TileState StateOf(int level)
    {
        if (level < 1 || level > _controller.ResourceHolder.Levels.Count) return ChapterMapWindow.TileState.Locked;
        var own = _player.LevelProgression.CurrentLevel.Value;
        if (level < own) return ChapterMapWindow.TileState.Won;
        return level == own ? ChapterMapWindow.TileState.Current : ChapterMapWindow.TileState.Locked;
    }

    /// <summary>
    /// Plays <paramref name="level"/> from its tile, straight from the lobby: a won level again, or the player's own.
    /// False (nothing changes) for a level not reached yet, or when the lobby is not what is showing.
    /// </summary>
    public bool Play(int level)
    {
        var state = StateOf(level);
        if (state == ChapterMapWindow.TileState.Locked) return false;
        var gameplay = ServiceLocator.Resolve<IStateMachine<GameplayStates>>();
        if (gameplay?.Current?.State != GameplayStates.Lobby) return false;
        Close();
        var replay = state == ChapterMapWindow.TileState.Won ? level : (int?)null;
        if (replay != _controller.ReplayLevel)
        {
            // The lobby's level is built anew: the one asked for, in place of what was built for the lobby.
            if (replay is { } again) _controller.StartReplay(again);
            else _controller.EndReplay();
            gameplay.SwitchToState(GameplayStates.Prepare);
        }
        Factory.Commands.CreateTapToPlayCommand(gameplay).Execute();
        return true;
    }

    private void Show(int chapter)
    {
        _chapter = chapter;
        if (_window is null) return;
        var first = Chapters.FirstLevel(chapter);
        var earned = 0;
        for (var level = first; level < first + Chapters.LevelsPerChapter; level++) earned += _player.Stars.BestStars(level);
        _window.SetChapter(Texts.Format(TextKey.MapChapter, chapter), Texts.Get(Chapters.TitleKey(chapter)),
            Texts.Format(TextKey.MapStars, earned, Chapters.LevelsPerChapter * LevelStars.Most), chapter > 1, chapter < Chapters.Count);
        for (var i = 0; i < _window.TileCount; i++)
        {
            var level = first + i;
            _window.SetTile(i, level.ToString(System.Globalization.CultureInfo.InvariantCulture), StateOf(level), _player.Stars.BestStars(level));
        }
    }
}
