using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Templates;

namespace Core.Gameplay;

/// <summary>
/// The lasso drawer. While drawing is on, a press on the "Contact" surface seen through the UI camera starts a
/// stroke; markers are laid <see cref="DistanceBetweenPrimitives"/> apart on the ground under the finger and a line
/// strip follows it; on release a long enough stroke is closed by a straight run of markers back to its start and
/// stored under the current rope slot with its centre point. The ready press hands every stored lasso to a rope
/// element and loads it into the weapon.
/// <para>States: off → idle → drawing → closing → idle (next slot) or locked (last slot); reset → idle at slot 0;
/// ready → off. Ready, reset and a new platform stop a closing run and drop the stroke it was closing.</para>
/// </summary>
public partial class CreatLineRenderRope : Component
{
    public const float DistanceBetweenPrimitives = 0.56f;
    /// <summary>Marker budget of one lasso, closing run included.</summary>
    public const int MaxNumPrimitives = 55;
    /// <summary>Height of every marker.</summary>
    public const float PositionPrimitivY = 1.85f;
    /// <summary>Height of every line strip point.</summary>
    public const float PositionLinerRenderY = 71f;
    /// <summary>A stroke must hold more markers than this to be closed.</summary>
    public const int MinimumRopeLengthWhenCreating = 4;
    /// <summary>Tag of the surface a stroke must start on.</summary>
    public const string PlatformaUI = "Contact";
    /// <summary>Length of the pointer ray from the UI camera.</summary>
    public const float RayLength = 13f;
    /// <summary>Ink used per marker (1 = full).</summary>
    public const float InkPerMarker = 0.0181f;
    /// <summary>Height the centre point of a lasso is put at.</summary>
    public const float CentreY = 4.5f;

    /// <summary>Rope elements for the level; element k receives the k-th lasso handed over. Used ones are removed from the front.</summary>
    public List<RopeElement> _ropeElements = new();
    [NotCopied] private Camera _camera = null!;
    [NotCopied] private List<SceneObject> _listPointRope = new();
    [NotCopied] private List<LineRenderer> _lineStrips = new();
    // Sorted by slot: the hand-over takes stored lassos in ascending slot order even when a refused stroke left a gap.
    [NotCopied] private SortedDictionary<int, List<SceneObject>> _listPointAtCreatRope = new();
    [NotCopied] private SceneObject _markerTemplate = null!;
    // Markers made ahead, parked under an inactive node of the drawer: laying one moves it into place instead of
    // copying the template mid-stroke, and the markers of a dropped stroke come back here. Inactive like the rope
    // elements they go to, so moving them wakes nothing.
    [NotCopied] private List<SceneObject> _spareMarkers = new();
    [NotCopied] private SceneObject _spareHolder = null!;
    [NotCopied] private Vector3 _lastPrimitivePosition;
    [NotCopied] private List<Vector3> _midPoint = new();
    [NotCopied] private bool _mouseDown;
    [NotCopied] private bool _mouseUp;
    [NotCopied] private bool _statusCreatRope;
    [NotCopied] private int _countCreatRopeAtPlatform;
    [NotCopied] private int _curentRopeCreat;
    [NotCopied] private FrameTask? _closeLoopTask;
    [NotCopied] private LevelController? _levelController;
    [NotCopied] private ILevelProgression? _levelProgression;

    /// <summary>A stroke began under the given rope slot (its strip holds one point).</summary>
    [field: NotCopied]
    public event Action<int>? StrokeStarted;

    /// <summary>A closed lasso was stored under the given slot.</summary>
    [field: NotCopied]
    public event Action<int>? StrokeStored;

    /// <summary>A stroke was dropped: too short to close (its slot is kept), or its closing run would pass the marker
    /// budget (its slot is used up). Raised after the count and ink show the outcome.</summary>
    [field: NotCopied]
    public event Action<int, StrokeRefusal>? StrokeRefused;

    public bool IsDrawingOn => _statusCreatRope;
    public bool IsStrokeInProgress => _mouseUp;
    public bool IsInputLocked => _mouseDown;
    public bool IsClosing => _closeLoopTask is { IsRunning: true };
    public int CurrentSlot => _curentRopeCreat;
    public int StoredLassoCount => _listPointAtCreatRope.Count;
    public IReadOnlyCollection<int> StoredSlots => _listPointAtCreatRope.Keys;
    public IReadOnlyList<SceneObject> CurrentStroke => _listPointRope;
    public IReadOnlyList<Vector3> MidPoints => _midPoint;
    public IReadOnlyList<LineRenderer> LineStrips => _lineStrips;
    public IReadOnlyList<RopeElement> RopeElements => _ropeElements;
    public Camera Camera => _camera;

    /// <summary>The markers stored under <paramref name="slot"/>, or null.</summary>
    public IReadOnlyList<SceneObject>? StoredLasso(int slot) => _listPointAtCreatRope.TryGetValue(slot, out var l) ? l : null;

    protected override void Awake()
    {
        _levelController = ServiceLocator.Resolve<LevelController>();
        _markerTemplate = BuildMarkerTemplate();
        _listPointRope = NewStroke();
        _midPoint = new List<Vector3>();
        _lineStrips = new List<LineRenderer>();
        _spareMarkers = new List<SceneObject>();
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(_lineStrips, includeInactive: true);
        _levelProgression = ServiceLocator.Resolve<IPlayer>()?.LevelProgression;
    }

    private static SceneObject BuildMarkerTemplate()
    {
        var marker = SceneObject.CreateTemplate("Marker");
        marker.Layer = GameLayers.Markers;
        marker.Transform.LocalScale = new Vector3(0.4f);
        var collider = marker.AddComponent<SphereCollider>();
        collider.Enabled = false;
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Primitive = Primitive.Sphere;
        renderer.Enabled = false;
        return marker;
    }

    /// <summary>Platform set-up: the allowance, the UI camera, full ink, empty strips, input unlocked.</summary>
    public void PreperePltformCreatRope(int countRopeCreatAtPlatform, Camera _renderUiPlanshet)
    {
        AbandonStroke();
        _countCreatRopeAtPlatform = countRopeCreatAtPlatform;
        SetRopeCount(countRopeCreatAtPlatform);
        SetInk(1f);
        _mouseDown = false;
        _midPoint = new List<Vector3>();
        DiscardStoredLassos();
        _curentRopeCreat = 0;
        _camera = _renderUiPlanshet;
        ClearStrips();
        PrepareMarkers(countRopeCreatAtPlatform);
    }

    /// <summary>Drawing on while the platform's view is shown, off otherwise.</summary>
    public void StartCreatRope(bool status) => _statusCreatRope = status;

    /// <summary>The menu's reset: everything drawn on this platform is discarded and the allowance restored.</summary>
    public void RestarCreatRope()
    {
        Log.Info("RestartCreatRope");
        AbandonStroke();
        SetRopeCount(_countCreatRopeAtPlatform);
        SetInk(1f);
        ClearStrips();
        DiscardStoredLassos();
        _curentRopeCreat = 0;
        _midPoint.Clear();
        _mouseDown = false;
    }

    /// <summary>The ready press: drawing off; each stored lasso, in slot order, goes to the next rope element and into the
    /// weapon. With none stored the platform is told at once that its ropes are over.</summary>
    public void SetRopePointAtCreat()
    {
        _statusCreatRope = false;
        AbandonStroke();
        var n = _listPointAtCreatRope.Count;
        if (n > _ropeElements.Count)
        {
            Log.Error("The level has {0} rope elements left for {1} lassos; the extra lassos are dropped", _ropeElements.Count, n);
            n = _ropeElements.Count;
        }
        var k = 0;
        foreach (var (_, lasso) in _listPointAtCreatRope)
        {
            if (k >= n) break;
            var element = _ropeElements[k];
            element.SceneObject.SetActive(true);
            element.SetPointCreatRope(lasso, _midPoint[k]);
            _levelController?.AddBulletAtWapon(element);
            k++;
        }
        if (n == 0) _levelController?.OnTheEndOfTheRopeOnThePlatformHandler();
        _ropeElements.RemoveRange(0, n);
        _listPointAtCreatRope.Clear();
        _curentRopeCreat = 0;
    }

    private void SetRopeCount(int value) => _levelController?._ropeCount.SetValue(value, true);

    private void SetInk(float value) => _levelController?._ropeProgresBar.SetValue(value, true);

    private void UiProggresBarCheng() => SetInk(1f - InkPerMarker * _listPointRope.Count);

    private void ClearStrips()
    {
        foreach (var strip in _lineStrips)
        {
            strip.PositionCount = 0;
            strip.Enabled = false;
        }
    }

    /// <summary>Stops a closing run and drops the stroke being drawn or closed: it never reaches a slot.</summary>
    private void AbandonStroke()
    {
        if (_closeLoopTask is not null)
        {
            StopTask(_closeLoopTask);
            _closeLoopTask = null;
        }
        _mouseUp = false;
        ReleaseMarkers(_listPointRope);
        _lastPrimitivePosition = Vector3.Zero;
    }

    private void DiscardStoredLassos()
    {
        foreach (var (_, lasso) in _listPointAtCreatRope) ReleaseMarkers(lasso);
        _listPointAtCreatRope.Clear();
    }

    /// <summary>A new list for the stroke to come, with room for a whole lasso (a stored one is handed on as it is).</summary>
    private static List<SceneObject> NewStroke() => new(MaxNumPrimitives + 8);

    /// <summary>Enough spare markers for every lasso of the platform and one refused stroke besides, and room under the
    /// rope elements that will hold them, so that drawing and closing lay markers without allocating.</summary>
    private void PrepareMarkers(int lassos)
    {
        var wanted = (lassos + 1) * (MaxNumPrimitives + 1);
        var holder = SpareHolder();
        _spareMarkers.EnsureCapacity(wanted);
        holder.EnsureChildCapacity(wanted);
        while (_spareMarkers.Count < wanted) _spareMarkers.Add(Instantiate(_markerTemplate, holder));
        for (var i = 0; i < lassos && i < _ropeElements.Count; i++)
        {
            var element = _ropeElements[i].Transform;
            element.EnsureChildCapacity(element.ChildCount + MaxNumPrimitives + 8);
        }
        // A strip gets a point per marker: a whole lasso, and the few one fast move can lay past the budget.
        foreach (var strip in _lineStrips) strip.EnsureCapacity(MaxNumPrimitives + 8);
    }

    private Transform SpareHolder()
    {
        if (!IsAlive(_spareHolder))
        {
            _spareHolder = new SceneObject("Spare markers", Transform);
            _spareHolder.SetActive(false);
        }
        return _spareHolder.Transform;
    }

    /// <summary>Markers nobody will read (a dropped or discarded stroke) go back among the spares rather than staying
    /// under the rope elements; the list is emptied.</summary>
    private void ReleaseMarkers(List<SceneObject> markers)
    {
        if (markers.Count == 0) return;
        var holder = SpareHolder();
        foreach (var m in markers)
        {
            if (!IsAlive(m)) continue;
            m.Transform.SetParent(holder, worldPositionStays: false);
            _spareMarkers.Add(m);
        }
        markers.Clear();
    }
}
