using System.Collections;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Rope;

namespace Core.Gameplay;

public sealed partial class RopeElement
{
    protected override void Update()
    {
        if (!_ropeTighteningStart) return;
        // A paused game holds the rope still, and its stretch with it; the shortening below starts a new one on resume.
        if (Time.TimeScale == 0f) EndStretchSound();
        var rest = _rope.RestLength;
        var length = _rope.CalculateLength();
        if (length > rest + TautSlack)
        {
            // Held taut by what is inside: stop shortening and start the hold once.
            if (_startTimer) return;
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
            FollowStretchSound();
            Log.Info("Curent Activ partical Remove == {0}", _rope.ActiveParticleCount);
        }
        else
        {
            if (_isActiv) return;
            _isActiv = true;
            EndStretchSound();
            _startTimer = true;
            StopTimer();
            Log.Warning("start Timer");
            _startTimerInvok = StartTask(StartTimerInvok());
        }
    }

    /// <summary>The stretch rises as the rope draws in. One ended by a hold or a pause starts again, where the rope
    /// has got to, once it shortens again; one the player switched off or that played out is left so.</summary>
    private void FollowStretchSound()
    {
        if (Time.TimeScale == 0f || GameAudio.Of(Scene) is not { } audio) return;
        var progress = _tighteningFrom > MinRestLength ? (_tighteningFrom - _rope.RestLength) / (_tighteningFrom - MinRestLength) : 1f;
        if (!_stretchSound.IsValid) _stretchSound = audio.StartTightening(progress);
        else audio.FollowTightening(_stretchSound, progress);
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
        _ropeSolver.Enabled = false;
        _ropeCompressionStatus = true;
        Log.Warning("End RopeElement ");
        _levelController?.OnTheEndOfTheRopeOnThePlatformHandler();
    }
}
