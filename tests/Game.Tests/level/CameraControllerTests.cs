/*
 * Drives a `CameraController` with posted move requests and checks the camera's path, the events
 * it posts when a move ends, the drawing hint and the switching of the world camera. The
 * constructor gives the controller its two points and starts recording events before any move is
 * asked for, so the lists miss nothing. A move takes two seconds of host time; the tests run 2.1
 * seconds to be past its end and 1 second to be in the middle.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay.CameraRender;
using Core.Gameplay.Tutor;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Game.Tests;

public class CameraControllerTests : LevelSceneTest
{
    private readonly CameraController _controller;
    private readonly Transform _start;
    private readonly Transform _view;
    private readonly List<(float Time, StatusCameraUiShowEvent Event)> _shows;
    private readonly List<(float Time, TutorEvent Event)> _tutors;

    public CameraControllerTests()
    {
        var cam = new SceneObject("UiCamera");
        cam.AddComponent<Camera>();
        _controller = cam.AddComponent<CameraController>();
        _start = new SceneObject("Start").Transform;
        // The start and view points differ on all three axes, so the resting place (0, 80, 18)
        // shows where each part comes from: x from the view, y and z from the start.
        _start.Position = new Vector3(24, 80, 18);
        _view = new SceneObject("View").Transform;
        _view.Position = new Vector3(0, 0, 20);
        _controller.SetCheckPointStartAndEndPositionMoveCameraUi(_start, _view);
        _shows = Record<StatusCameraUiShowEvent>();
        _tutors = Record<TutorEvent>();
    }

    /// <summary>
    /// The controller reacts while the event is being posted, so a test may read the camera's
    /// position right after this call without stepping a frame.
    /// </summary>
    private void Ask(StatusCamer status) => EventAggregator.Post(this, new CameraMoveAtPositionEvent { StatusCam = status });

    [Fact]
    public void The_show_move_starts_at_the_start_point_slides_along_x_and_reports_after_two_seconds()
    {
        // Parks the camera elsewhere first, to show that a show move jumps to the start point
        // whatever came before.
        _controller.Transform.Position = new Vector3(-50, 3, 3);
        Ask(StatusCamer.MoveAtShowUi);
        Assert.Equal(_start.Position, _controller.Transform.Position);
        Host.RunSeconds(1f);
        // Halfway from x = 24 to x = 0 is 12. A frame at 60 per second moves the camera 0.2, so
        // the tolerance covers a frame or two.
        Assert.Equal(12f, _controller.Transform.Position.X, 0.5f);
        Assert.Equal(80f, _controller.Transform.Position.Y);
        Assert.Equal(18f, _controller.Transform.Position.Z);
        Host.RunSeconds(1.1f);
        var shown = Assert.Single(_shows);
        Assert.True(shown.Event.ShowUiWindows);
        // The report may come up to two frames after the two seconds, but not before them.
        Assert.InRange(shown.Time, 2f, 2f + 2f / 60f);
        Assert.Equal(new Vector3(0, 80, 18), _controller.Transform.Position);
        Assert.Same(_controller.GetComponent<Camera>(), _controller.GetCameraUi);
        Assert.Equal(1, CountLog(Loopcatch.Engine.LogLevel.Warning, "MoveAtSonewCamera"));
    }

    [Fact]
    public void A_hide_during_a_show_kills_it_so_only_the_hide_reports_and_it_starts_where_the_camera_is()
    {
        Ask(StatusCamer.MoveAtShowUi);
        Host.RunSeconds(1f);
        var x = _controller.Transform.Position.X;
        Ask(StatusCamer.MoveAtHideUi);
        Assert.Equal(x, _controller.Transform.Position.X);
        Host.RunSeconds(2.1f);
        // A show left running would have finished during this wait and added a second report, with
        // `ShowUiWindows` true.
        var hidden = Assert.Single(_shows);
        Assert.False(hidden.Event.ShowUiWindows);
        Assert.Equal(_start.Position, _controller.Transform.Position);
    }

    [Fact]
    public void The_hint_is_asked_for_after_each_show_until_the_first_lasso_sets_the_flag()
    {
        var hintRoot = new SceneObject("Tutor");
        var hint = new SceneObject("Hint");
        var sprite = new SceneObject("Sprite");
        hint.SetActive(false);
        sprite.SetActive(false);
        var tutor = hintRoot.AddComponent<TutorController>();
        // The hint objects are wired by hand and start hidden, so they can only be on because a
        // tutor event reached the controller.
        tutor._dragToDarawLasso = hint;
        tutor._spriteDragToDrawlasso = sprite;

        Ask(StatusCamer.MoveAtShowUi);
        Host.RunSeconds(2.1f);
        Assert.True(Assert.Single(_tutors).Event.StatusTutor);
        Assert.True(hint.ActiveSelf && sprite.ActiveSelf);

        EventAggregator.Post(this, new TutorEvent { TypeTutor = TypeTutor.DragToDrawLasso, StatusTutor = false });
        Assert.False(hint.ActiveSelf || sprite.ActiveSelf);
        // A request of a kind other than the drawing hint must leave the hint hidden.
        EventAggregator.Post(this, new TutorEvent { TypeTutor = (TypeTutor)7, StatusTutor = true });
        Assert.False(hint.ActiveSelf);

        Player.LevelProgression.SetStatusTutor(TypeTutor.DragToDrawLasso);
        Ask(StatusCamer.MoveAtShowUi);
        Host.RunSeconds(2.1f);
        // The count is one request from the first show plus the two posts; the second show adds
        // none because the flag is set by then.
        Assert.Equal(3, _tutors.Count); // only the two posted by hand above
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_controller_stops_its_move_and_no_longer_listens()
    {
        Ask(StatusCamer.MoveAtShowUi);
        // One frame puts the move under way, so the controller is destroyed in the middle of it.
        Host.Step();
        EngineObject.Destroy(_controller.SceneObject);
        Host.Step();
        Assert.Equal(0, EventAggregator.HandlerCount<CameraMoveAtPositionEvent>());
        // Runs past the time at which the move would have ended; one still alive would have posted
        // its report by now.
        Host.RunSeconds(2.5f);
        Assert.Empty(_shows);
    }

    [Fact]
    public void The_world_camera_is_off_exactly_while_the_view_fills_the_screen_and_back_when_the_level_goes()
    {
        // The controller is handed no reference to this camera. The test only registers the
        // `CameraFollow` beside it with the service locator, and does so before the first move.
        var world = new SceneObject("Main Camera");
        var worldCam = world.AddComponent<Camera>();
        Core.DISimple.ServiceLocator.Register(world.AddComponent<CameraFollow>());

        Ask(StatusCamer.MoveAtShowUi);
        Host.RunSeconds(1f);
        Assert.True(worldCam.Enabled); // sliding in: the world still shows beside the view
        Host.RunSeconds(1.1f);
        Assert.False(worldCam.Enabled);

        Ask(StatusCamer.MoveAtHideUi);
        Assert.True(worldCam.Enabled); // back at once, as the view slides away
        Host.RunSeconds(2.1f);
        // A second show proves that the switching works again after a hide, and leaves the world
        // camera off for the teardown that follows.
        Ask(StatusCamer.MoveAtShowUi);
        Host.RunSeconds(2.1f);
        Assert.False(worldCam.Enabled);

        EngineObject.Destroy(_controller.SceneObject); // the level is torn down while its view is up
        Host.Step();
        Assert.True(worldCam.Enabled);
    }
}
