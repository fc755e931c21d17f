using System.Collections;
using System.Numerics;
using Core.Events;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Core.Gameplay;

public partial class CreatLineRenderRope
{
    protected override void Update()
    {
        if (!_statusCreatRope) return;
        var input = Scene.Input;
        // While game time stands still (the pause panel) no stroke starts or grows; one in progress still ends when
        // the finger lifts.
        var running = Time.TimeScale > 0f;

        if (running && input.IsDown && !_mouseDown && !input.ConsumedByUi
            && CastPointer(input.Position, out var hit) && hit.Collider.CompareTag(PlatformaUI))
            StartStroke(hit.Point);

        if (running && input.IsHeld && _mouseUp && CastPointer(input.Position, out hit))
            ExtendStroke(hit.Point);

        if (input.IsUp && _mouseUp) EndStroke();
    }

    private bool CastPointer(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        if (!IsAlive(_camera)) return false;
        return PhysicsWorld.Of(Scene).Raycast(_camera.ScreenPointToRay(screen), out hit, RayLength);
    }

    private void StartStroke(Vector3 hit)
    {
        _mouseUp = true;
        // A short stroke left its markers; they are of no use now.
        ReleaseMarkers(_listPointRope);
        var p = new Vector3(hit.X, PositionPrimitivY, hit.Z);
        AddMarker(p);
        _lastPrimitivePosition = p;
        GameAudio.Of(Scene)?.Play(SoundEffect.Stroke);
        var strip = _lineStrips[_curentRopeCreat];
        strip.Enabled = true;
        strip.PositionCount = 1;
        strip.SetPosition(0, new Vector3(hit.X, PositionLinerRenderY, hit.Z));
        UiProggresBarCheng();
        StrokeStarted?.Invoke(_curentRopeCreat);
    }

    private void ExtendStroke(Vector3 hit)
    {
        var p = new Vector3(hit.X, PositionPrimitivY, hit.Z);
        var d = Vector3.Distance(_lastPrimitivePosition, p);
        // The budget is checked once per frame, so one fast move may take a stroke past it (it is refused on release).
        if (d < DistanceBetweenPrimitives || _listPointRope.Count > MaxNumPrimitives - 1) return;
        var delta = p - _lastPrimitivePosition;
        var len = delta.Length();
        var u = len > 0.00001f ? delta / len : Vector3.Zero;
        var n = (int)MathF.Floor(d / DistanceBetweenPrimitives);
        var strip = _lineStrips[_curentRopeCreat];
        var finger = new Vector3(hit.X, PositionLinerRenderY, hit.Z);
        for (var i = 0; i < n; i++)
        {
            var next = _lastPrimitivePosition + u * DistanceBetweenPrimitives;
            AddMarker(next);
            _lastPrimitivePosition = next;
            strip.PositionCount++;
            strip.SetPosition(strip.PositionCount - 1, finger);
            UiProggresBarCheng();
            if (_listPointRope.Count % StrokeSoundEvery == 0) PlayStrokeSound(_listPointRope.Count / StrokeSoundEvery);
        }
    }

    private void EndStroke()
    {
        _mouseDown = true;
        _mouseUp = false;
        if (_listPointRope.Count > MinimumRopeLengthWhenCreating)
        {
            var task = StartTask(CheckToCreateAClosedString());
            _closeLoopTask = task.IsRunning ? task : null;
        }
        else
        {
            GameAudio.Of(Scene)?.Play(SoundEffect.LoopRefused);
            ResetCreatRopeSetting2();
            StrokeRefused?.Invoke(_curentRopeCreat, StrokeRefusal.TooShort);
        }
    }

    /// <summary>Closes the stroke with a straight run of markers from its last marker back to its first, one per
    /// physics step, then stores it; a run that would pass the marker budget refuses the stroke (its slot is used up).</summary>
    private IEnumerator CheckToCreateAClosedString()
    {
        var stroke = _listPointRope;
        var a = stroke[^1].Transform.Position;
        var b = stroke[0].Transform.Position;
        var d = Vector3.Distance(a, b);
        var numPoints = (int)MathF.Floor(d / DistanceBetweenPrimitives);
        var left = MaxNumPrimitives - stroke.Count;
        Log.Warning("Ostatok Not Activ Point == {0}", left);
        Log.Warning("Distans A - B == {0}", d);
        Log.Warning("Full point At Diatans AB == {0}", numPoints);
        Log.Warning("Ostatok Distans  == {0}", d - numPoints * DistanceBetweenPrimitives);

        var slot = _curentRopeCreat;
        var stored = left >= numPoints;
        if (stored)
        {
            var strip = _lineStrips[_curentRopeCreat];
            var step = numPoints > 0 ? 1f / numPoints : 0f;
            for (var i = 0; i < numPoints; i++)
            {
                var t = Math.Clamp(step * (i + 1), 0f, 1f);
                var q = a + (b - a) * t;
                AddMarker(q);
                strip.PositionCount++;
                strip.SetPosition(strip.PositionCount - 1, new Vector3(q.X, PositionLinerRenderY, q.Z));
                UiProggresBarCheng();
                yield return Wait.FixedStep;
            }
            Log.Info("Curent IntRope ==  {0}!", _curentRopeCreat);
            if (_levelProgression is not null && !_levelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso))
            {
                EventAggregator.Post(this, new TutorEvent { TypeTutor = TypeTutor.DragToDrawLasso, StatusTutor = false });
                _levelProgression.SetStatusTutor(TypeTutor.DragToDrawLasso);
            }
            GameAudio.Of(Scene)?.Play(SoundEffect.LoopClosed);
            _listPointAtCreatRope[_curentRopeCreat] = stroke;
            _midPoint.Add(CanculetPoint(stroke));
            _listPointRope = NewStroke(); // the stored list is never touched again
        }
        else
        {
            GameAudio.Of(Scene)?.Play(SoundEffect.LoopRefused);
        }
        ResetCreatRopeSetting();
        _closeLoopTask = null;
        if (stored) StrokeStored?.Invoke(slot);
        else StrokeRefused?.Invoke(slot, StrokeRefusal.OutOfInk);
    }

    /// <summary>Markers between two brush sounds while a stroke is drawn.</summary>
    private const int StrokeSoundEvery = 6;

    // The brush sound wanders a little in pitch, so a long stroke does not tick like a clock.
    private void PlayStrokeSound(int n) => GameAudio.Of(Scene)?.Play(SoundEffect.Stroke, 1f + 0.05f * ((n % 3) - 1));

    /// <summary>Centre of a lasso: the midpoint of the midpoints of markers 0 and s/2 and of s/4 and s/4 + s/2, at height 4.5.</summary>
    internal static Vector3 CanculetPoint(IReadOnlyList<SceneObject> markers)
    {
        var s = markers.Count;
        Vector3 At(int i)
        {
            var p = markers[i].Transform.Position;
            return new Vector3(p.X, CentreY, p.Z);
        }
        var m1 = (At(0) + At(s / 2)) / 2f;
        var m2 = (At(s / 4) + At(s / 4 + s / 2)) / 2f;
        return (m1 + m2) / 2f;
    }

    /// <summary>After a stored or refused stroke: one rope fewer; the next slot, or the lock after the last one.</summary>
    private void ResetCreatRopeSetting()
    {
        // A refused stroke: nothing will read its markers.
        ReleaseMarkers(_listPointRope);
        if (_levelController is not null) SetRopeCount(_levelController._ropeCount.Value - 1);
        if (_curentRopeCreat >= _countCreatRopeAtPlatform - 1)
        {
            SetInk(0f);
            return;
        }
        SetInk(1f);
        _mouseDown = false;
        _curentRopeCreat++;
        _lastPrimitivePosition = Vector3.Zero;
    }

    /// <summary>After a stroke too short to close: dropped, the slot and the count stay; its line stays until the next press.</summary>
    private void ResetCreatRopeSetting2()
    {
        ReleaseMarkers(_listPointRope);
        SetInk(1f);
        _mouseDown = false;
        _lastPrimitivePosition = Vector3.Zero;
    }

    private void AddMarker(Vector3 worldPosition)
    {
        // The marker goes under the rope element that will receive this lasso, so the pair stays together in the level.
        var index = _listPointAtCreatRope.Count;
        var parent = index < _ropeElements.Count ? _ropeElements[index].Transform : Transform;
        SceneObject marker;
        if (_spareMarkers.Count > 0)
        {
            marker = _spareMarkers[^1];
            _spareMarkers.RemoveAt(_spareMarkers.Count - 1);
            marker.Transform.SetParent(parent, worldPositionStays: false);
            marker.Transform.LocalScale = _markerTemplate.Transform.LocalScale;
        }
        else marker = Instantiate(_markerTemplate, parent);
        marker.Transform.Rotation = Quaternion.Identity;
        marker.Transform.Position = worldPosition;
        _listPointRope.Add(marker);
    }
}

/// <summary>Why a stroke was dropped.</summary>
public enum StrokeRefusal
{
    /// <summary>Fewer markers than a lasso needs; the rope slot is kept.</summary>
    TooShort,
    /// <summary>The run closing it would pass the marker budget; the rope slot is used up.</summary>
    OutOfInk,
}
