/*
 * Shortens a closed rope frame by frame until it is held taut or reaches its minimum length, then
 * collects and acts on what it touches. Update drives the shortening and starts a hold, which it
 * cancels if the rope slackens first. Once the hold runs out, StartTimerInvok opens a collection
 * window in which OnSolverContacts fills the catch lists. It then sets off obstacles, squeezes
 * humans and reports the end to the level controller.
 */
using System.Collections;
using Core.Audio;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Engine;
using Loopcatch.Engine.Rope;

namespace Core.Gameplay;

public sealed partial class RopeElement
{
    protected override void Update()
    {
        if (!_ropeTighteningStart) return;
        var rest = _rope.RestLength;
        var length = _rope.CalculateLength();
        if (length > rest + TautSlack)
        {
            // Held taut by what is inside: stop shortening and start the hold once.
            if (_startTimer) return;
            // Latches the hold, as this branch is met again on each taut frame and would otherwise
            // restart the wait without end.
            _startTimer = true;
            EndStretchSound();
            StopTimer();
            Log.Warning("start Timer ");
            _startTimerInvok = StartTask(StartTimerInvok());
        }
        else if (rest > MinRestLength)
        {
            if (_startTimerInvok is { IsRunning: true })
            {
                // Came free again before the hold ended: back to shortening.
                _startTimer = false;
                Log.Info("Stop Timer ");
                StopTimer();
            }
            _ropeCursor.ChangeLength(rest - _speed * Time.DeltaTime);
            // The length check keeps the divisor above zero. Progress runs from 0 towards 1: from
            // 10 down to a minimum of 2, a rest length of 6 gives (10 - 6) / (10 - 2) = 0.5.
            if (_stretchSound.IsValid && _tighteningFrom > MinRestLength)
                GameAudio.Of(Scene)?.FollowTightening(_stretchSound, (_tighteningFrom - _rope.RestLength) / (_tighteningFrom - MinRestLength));
            Log.Info("Curent Activ partical Remove == {0}", _rope.ActiveParticleCount);
        }
        else
        {
            // At minimum length the hold starts once, replacing one begun while taut, and
            // slackness no longer cancels it.
            if (_isActiv) return;
            _isActiv = true;
            EndStretchSound();
            _startTimer = true;
            StopTimer();
            Log.Warning("start Timer");
            _startTimerInvok = StartTask(StartTimerInvok());
        }
    }

    private void StopTimer()
    {
        if (_startTimerInvok is null) return;
        StopTask(_startTimerInvok);
        _startTimerInvok = null;
    }

    private IEnumerator StartTimerInvok()
    {
        yield return Wait.Seconds(HoldSeconds);
        // Stops Update from shortening the rope or cancelling this task during collection.
        _ropeTighteningStart = false;
        _startGetContackt = true;
        OnSolverContacts(_ropeSolver, _emptyReport ??= new RopeContacts());
        // The solver's own reports fill the catch lists meanwhile.
        yield return Wait.Seconds(CollectSeconds);
        Log.Warning("Closet Timer");
        if (CaughtSomething()) GameAudio.Of(Scene)?.Play(SoundEffect.Catch);
        // Obstacles go off before the humans are squeezed, so a blast victim keeps its blast death.
        for (var i = 0; i < _obstecles.Count; i++) _obstecles[i]?.ActivationObstecle();
        for (var i = 0; i < _human.Count; i++) _human[i]?.Tightening();
        RopeCompressionIsOver();
    }

    /// <summary>Run after each solver step with its contacts: the first non-empty report after the hold collects the catch.</summary>
    private void OnSolverContacts(RopeSolver solver, RopeContacts contacts)
    {
        if (!_startGetContackt) return;
        Log.Warning("Start Search Find Objeck++++++++++");
        foreach (var contact in contacts)
        {
            var collider = _ropeSolver.GetCollider(contact.ColliderIndex);
            if (collider is not null)
            {
                var human = collider.SceneObject.GetComponentInParent<IHuman>();
                var obstacle = collider.SceneObject.GetComponentInParent<IObstecle>();
                // A collider with only one of the two kinds adds a null to the other list, so
                // readers of both lists check for null.
                if (!_obstecles.Contains(obstacle))
                {
                    Log.Warning("Add new Obstecal ");
                    _obstecles.Add(obstacle);
                }
                if (!_human.Contains(human))
                {
                    Log.Warning("Add new Humon ");
                    _human.Add(human);
                }
            }
            // Any contact ends collection, even one without a collider, but the rest of this
            // report is still read because the flag is tested only on entry. An empty report
            // leaves collection open.
            _startGetContackt = false;
        }
        Log.Warning("Search Enemy Complit");
    }

    private bool CaughtSomething()
    {
        foreach (var h in _human)
            if (h is not null) return true;
        foreach (var o in _obstecles)
            if (o is not null) return true;
        return false;
    }

    /// <summary>Freezes the rope where it lies and reports the end.</summary>
    private void RopeCompressionIsOver()
    {
        // The rope is stopped and marked finished before the controller hears of it.
        _ropeSolver.Enabled = false;
        _ropeCompressionStatus = true;
        Log.Warning("End RopeElement ");
        _levelController?.OnTheEndOfTheRopeOnThePlatformHandler();
    }
}
