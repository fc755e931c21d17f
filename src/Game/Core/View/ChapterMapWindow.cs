using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;

namespace Core.View;

/// <summary>
/// The chapter map: one chapter's title and its levels as tiles (each with its number and best stars), arrows to the
/// chapters either side and a close button. It only shows what it is given and passes the presses on; what a level
/// tile starts is the map's (<see cref="Loopcatch.Overlays.ChapterMap"/>).
/// </summary>
public class ChapterMapWindow : BaseWindowView
{
    /// <summary>How a level's tile looks and whether it takes a press.</summary>
    public enum TileState
    {
        /// <summary>Not reached yet: dim, no press.</summary>
        Locked,
        /// <summary>Won before: its stars, a press plays it again.</summary>
        Won,
        /// <summary>The player's own level: a press plays it.</summary>
        Current,
    }

    internal UiText _chapterNumber = null!;
    internal UiText _chapterTitle = null!;
    internal UiText _chapterStars = null!;
    internal UiButton _previousButton = null!;
    internal UiButton _nextButton = null!;
    internal UiButton _closeButton = null!;
    internal UiButton[] _tiles = Array.Empty<UiButton>();
    internal UiImage[] _tileImages = Array.Empty<UiImage>();
    internal UiText[] _tileNumbers = Array.Empty<UiText>();
    internal StarsRow[] _tileStars = Array.Empty<StarsRow>();

    private Action? _close;
    private Action<int>? _turn;
    private Action<int>? _tile;

    public override WindowType Type => WindowType.ChapterMap;

    public override ViewType View => ViewType.Window;

    public int TileCount => _tiles.Length;

    public UiButton Tile(int index) => _tiles[index];

    public StarsRow TileStars(int index) => _tileStars[index];

    public UiButton PreviousButton => _previousButton;

    public UiButton NextButton => _nextButton;

    public UiButton CloseButton => _closeButton;

    public string ChapterTitle => _chapterTitle.Text;

    /// <summary>Who hears the close button, the arrows (-1, +1) and a press on tile i (0 … <see cref="TileCount"/> - 1).</summary>
    public void InitCallback(Action close, Action<int> turn, Action<int> tile)
    {
        _close = close;
        _turn = turn;
        _tile = tile;
    }

    public string ChapterStars => _chapterStars.Text;

    public void SetChapter(string number, string title, string stars, bool hasPrevious, bool hasNext)
    {
        _chapterNumber.Text = number;
        _chapterTitle.Text = title;
        _chapterStars.Text = stars;
        _previousButton.SceneObject.SetActive(hasPrevious);
        _nextButton.SceneObject.SetActive(hasNext);
    }

    public void SetTile(int index, string number, TileState state, int stars)
    {
        _tileNumbers[index].Text = number;
        _tiles[index].Interactable = state != TileState.Locked;
        _tileImages[index].Color = state switch
        {
            TileState.Current => CurrentColour,
            TileState.Won => WonColour,
            _ => LockedColour,
        };
        _tileNumbers[index].Color = state == TileState.Locked ? LockedInk : Ink;
        _tileStars[index].SceneObject.SetActive(state == TileState.Won);
        _tileStars[index].Set(stars);
    }

    internal static readonly Loopcatch.Engine.Rendering.Rgba WonColour = new(0.99f, 0.95f, 0.84f);
    internal static readonly Loopcatch.Engine.Rendering.Rgba CurrentColour = new(0.55f, 0.88f, 0.6f);
    internal static readonly Loopcatch.Engine.Rendering.Rgba LockedColour = new(0.86f, 0.86f, 0.88f);
    private static readonly Loopcatch.Engine.Rendering.Rgba Ink = new(0.12f, 0.13f, 0.18f);
    private static readonly Loopcatch.Engine.Rendering.Rgba LockedInk = new(0.12f, 0.13f, 0.18f, 0.35f);

    protected override void OnAwake()
    {
        _closeButton.OnClick.AddListener(() => _close?.Invoke());
        _previousButton.OnClick.AddListener(() => _turn?.Invoke(-1));
        _nextButton.OnClick.AddListener(() => _turn?.Invoke(1));
        for (var i = 0; i < _tiles.Length; i++)
        {
            var index = i;
            _tiles[i].OnClick.AddListener(() => _tile?.Invoke(index));
        }
    }
}
