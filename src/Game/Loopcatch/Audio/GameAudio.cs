using Loopcatch.Engine;
using Loopcatch.Engine.Audio;
using Loopcatch.Engine.UI;

namespace Loopcatch.Audio;

/// <summary>
/// The game's sound director, one per game scene: plays the effects the game asks for and the music, through
/// whatever output the host put on <see cref="Scene.Audio"/>. With an output that can be heard, the sounds are
/// synthesised once, off the game thread, and loaded when ready; until then, and with no output at all (headless,
/// no device, --mute), every call does nothing. The music ducks under loud effects; coins landing close together
/// climb a scale; a tightening rope's stretch follows its length. Button clicks are heard by listening to the UI.
/// </summary>
public sealed class GameAudio : ISceneSystem
{
    /// <summary>Music loudness with nothing over it.</summary>
    public const float MusicLevel = 0.5f;

    /// <summary>Coins of one run are spaced this far apart even when they land on the same frame, seconds.</summary>
    public const float CoinSpacing = 0.075f;

    /// <summary>A coin landing later than this after the previous one starts a new run at the bottom of the scale.</summary>
    public const float CoinRunGap = 0.6f;

    /// <summary>The steps a run of coins climbs, in semitones: a major pentatonic, so every run sounds like a tune.</summary>
    public static readonly int[] CoinSteps = [0, 2, 4, 7, 9, 12];

    private const int MaxWaitingCoins = 24;
    private const float RepeatGap = 0.04f;
    private const float DuckRelease = 1.5f;

    private readonly Scene _scene;
    private readonly AudioChoices _choices;
    private readonly SoundId[] _ids = new SoundId[SoundEffects.All.Length];
    private readonly float[] _lastPlayed = new float[SoundEffects.All.Length];
    private readonly AudioVoice[] _stretches = new AudioVoice[8];
    private IAudioOutput _output = NullAudioOutput.Instance;
    private SoundBank? _bank;
    private Task<SoundBank>? _synthesis;
    private bool _loaded;
    private bool _failed;
    private float _duck;
    private float _duckTarget;
    private float _duckUntil;
    private int _coinsWaiting;
    private int _coinStep;
    private float _nextCoinAt;
    private float _lastCoinAt = float.NegativeInfinity;

    /// <param name="bank">Sounds already made (tests share one); null synthesises them when an output first needs them.</param>
    public GameAudio(Scene scene, AudioChoices choices, SoundBank? bank = null)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _choices = choices ?? throw new ArgumentNullException(nameof(choices));
        _bank = bank;
        Array.Fill(_lastPlayed, float.NegativeInfinity);
        UiSystem.EnsureIn(scene).Clicked += OnUiClicked;
        _choices.Changed += OnChoicesChanged;
    }

    public int Order => 400;

    /// <summary>The game scene's director, or null where none was made (a bare test scene).</summary>
    public static GameAudio? Of(Scene? scene) => scene?.GetSystem<GameAudio>();

    /// <summary>True once the sounds are loaded into an output that can be heard.</summary>
    public bool IsReady => _loaded;

    /// <summary>The sounds being made beside the game, once asked for; a test waits on it instead of the clock.</summary>
    internal Task? Synthesis => _synthesis;

    /// <summary>How much the music is lowered now, 0 (not) to 1 (silent).</summary>
    public float Duck => _duck;

    /// <summary>Coins waiting for their turn in the current run.</summary>
    public int CoinsWaiting => _coinsWaiting;

    /// <summary>Plays an effect unless sound is off, nothing can be heard yet, or the same effect started a moment ago.</summary>
    public AudioVoice Play(SoundEffect effect, float pitch = 1f)
    {
        if (!_loaded || !_choices.SoundOn) return default;
        var now = _scene.Time.UnscaledTime;
        var i = (int)effect;
        if (now - _lastPlayed[i] < RepeatGap) return default;
        _lastPlayed[i] = now;
        var (volume, duck) = Mix(effect);
        if (duck > 0f) DuckFor(duck, SoundPalette.Shape(effect).Seconds * 0.8f / pitch);
        return _output.Play(_ids[i], volume, pitch);
    }

    /// <summary>A coin has landed: it plays in turn, one step higher than the coin before it in the same run.</summary>
    public void Coin()
    {
        if (!_loaded || !_choices.SoundOn) return;
        if (_coinsWaiting < MaxWaitingCoins) _coinsWaiting++;
    }

    /// <summary>A rope starts tightening, or starts again <paramref name="progress"/> of the way in after a hold or a
    /// pause: its stretch sound, to be followed with <see cref="FollowTightening"/>.</summary>
    public AudioVoice StartTightening(float progress = 0f)
    {
        var voice = Play(SoundEffect.RopeTightening, TighteningPitch(progress));
        if (!voice.IsValid) return voice;
        for (var i = 0; i < _stretches.Length; i++)
        {
            if (_stretches[i].IsValid && _output.IsPlaying(_stretches[i])) continue;
            _stretches[i] = voice;
            break;
        }
        return voice;
    }

    /// <summary>The rope has shortened by <paramref name="progress"/> (0 at the start, 1 fully): the stretch rises with it.</summary>
    public void FollowTightening(AudioVoice voice, float progress)
    {
        // A stretch cut short (sound switched off) or played out stays silent, and holds the music down no longer.
        if (!voice.IsValid || !_output.IsPlaying(voice)) return;
        _output.SetPitch(voice, TighteningPitch(progress));
        DuckFor(Mix(SoundEffect.RopeTightening).Duck, 0.2f);
    }

    public void EndTightening(AudioVoice voice)
    {
        if (voice.IsValid) _output.Stop(voice, 0.12f);
    }

    /// <summary>Playback rate of the stretch: up a fifth from a little below the clip as the rope draws in.</summary>
    public static float TighteningPitch(float progress) => 0.85f * MathF.Pow(1.5f, Math.Clamp(progress, 0f, 1f));

    /// <summary>Playback rate of the n-th coin of a run (0 = first).</summary>
    public static float CoinPitch(int step) => MathF.Pow(2f, CoinSteps[Math.Clamp(step, 0, CoinSteps.Length - 1)] / 12f);

    /// <summary>How loud each effect plays and how far it lowers the music (0..1).</summary>
    public static (float Volume, float Duck) Mix(SoundEffect effect) => effect switch
    {
        SoundEffect.Stroke => (0.6f, 0f),
        SoundEffect.LoopClosed => (0.8f, 0.3f),
        SoundEffect.LoopRefused => (0.7f, 0.3f),
        SoundEffect.RopeFired => (0.8f, 0.3f),
        SoundEffect.RopeTightening => (0.8f, 0.35f),
        SoundEffect.Catch => (0.9f, 0.35f),
        SoundEffect.Explosion => (1f, 0.6f),
        SoundEffect.Electric => (0.8f, 0.4f),
        SoundEffect.LiftOff => (0.9f, 0.45f),
        SoundEffect.Coin => (0.75f, 0.25f),
        SoundEffect.Win => (1f, 0.7f),
        SoundEffect.Fail => (1f, 0.7f),
        SoundEffect.Button => (0.8f, 0f),
        SoundEffect.Star => (0.7f, 0.2f),
        _ => (1f, 0f),
    };

    void ISceneSystem.OnUpdate()
    {
        var output = _scene.Audio;
        if (!ReferenceEquals(output, _output))
        {
            // The host opened or closed a device: what was loaded belongs to the old one.
            _output = output;
            _loaded = false;
            _coinsWaiting = 0;
        }
        if (!_output.IsAvailable) return;
        if (!_loaded && !Load()) return;
        var now = _scene.Time.UnscaledTime;
        // A paused game holds its ropes still; their stretch must not go on droning behind the pause panel.
        if (_scene.Time.TimeScale == 0f) StopStretches(0.1f);
        PlayCoins(now);
        UpdateMusic(now);
    }

    private bool Load()
    {
        if (_failed) return false;
        if (_bank is null)
        {
            // Deterministic work with no game state in it, so it can run beside the game and be picked up later.
            _synthesis ??= Task.Run(SoundBank.Synthesise);
            if (!_synthesis.IsCompleted) return false;
            if (_synthesis.IsFaulted)
            {
                _failed = true;
                Log.Error("Sounds could not be made ({0}); the game plays silently", _synthesis.Exception?.GetBaseException().Message);
                return false;
            }
            _bank = _synthesis.Result;
            Log.Info("Sounds synthesised in {0} ms beside the game", Math.Round(_bank.SynthesisMilliseconds));
        }
        foreach (var e in SoundEffects.All) _ids[(int)e] = _output.Load(new AudioClip(e.ToString(), _bank.Effect(e), _bank.SampleRate));
        _output.MusicVolume = 0f;
        _output.PlayMusic(new AudioClip("Music", _bank.Music, _bank.SampleRate));
        _loaded = true;
        return true;
    }

    private void PlayCoins(float now)
    {
        if (_coinsWaiting == 0 || now < _nextCoinAt) return;
        if (now - _lastCoinAt > CoinRunGap) _coinStep = 0;
        _coinsWaiting--;
        _lastCoinAt = now;
        _nextCoinAt = now + CoinSpacing;
        // Spaced by the queue, not by the repeat guard: a run must not lose coins.
        _lastPlayed[(int)SoundEffect.Coin] = float.NegativeInfinity;
        Play(SoundEffect.Coin, CoinPitch(_coinStep++));
    }

    private void UpdateMusic(float now)
    {
        if (now >= _duckUntil) _duckTarget = 0f;
        // Down at once under a hit, back up slowly after it.
        _duck = _duckTarget >= _duck ? _duckTarget : Math.Max(_duckTarget, _duck - DuckRelease * _scene.Time.UnscaledDeltaTime);
        _output.MusicVolume = _choices.MusicOn ? MusicLevel * (1f - _duck) : 0f;
    }

    private void DuckFor(float depth, float seconds)
    {
        var now = _scene.Time.UnscaledTime;
        if (depth >= _duckTarget || now >= _duckUntil) _duckTarget = Math.Max(depth, now < _duckUntil ? _duckTarget : 0f);
        _duckUntil = Math.Max(_duckUntil, now + seconds);
        if (_duckTarget > _duck) _duck = _duckTarget;
    }

    private void OnChoicesChanged()
    {
        if (_choices.SoundOn) return;
        // Nothing is heard over the music any more, so it comes back up.
        _coinsWaiting = 0;
        _duckTarget = 0f;
        _duckUntil = 0f;
        StopStretches(0.05f);
    }

    private void StopStretches(float fadeSeconds)
    {
        for (var i = 0; i < _stretches.Length; i++)
        {
            if (!_stretches[i].IsValid) continue;
            _output.Stop(_stretches[i], fadeSeconds);
            _stretches[i] = default;
        }
    }

    private void OnUiClicked(SceneObject target)
    {
        if (target.GetComponent<UiButton>() is not null || target.GetComponent<UiToggle>() is not null) Play(SoundEffect.Button);
    }
}
