using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.UI;

namespace Game.Scripts.Controllers;

/// <summary>
/// The game's sounds beside the pooled pop and bounce: a click for every button, the coins of a payout, the win,
/// star and lose jingles and the quiet music loop. Each kind has its own source, so a jingle never cuts a click
/// short. The calls are silent while no controller is active (screens built on their own in tests).
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>The music stays under the effects.</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>Each coin of a payout lands a little higher than the one before.</summary>
    public const float CoinPitchStep = 0.03f;

    /// <summary>The second and third star ring higher than the first.</summary>
    public const float StarPitchStep = 0.12f;

    public AudioSource? _clickSource;
    public AudioSource? _coinSource;
    public AudioSource? _jingleSource;
    public AudioSource? _starSource;
    public AudioSource? _musicSource;

    private static readonly EngineValue<SoundController?> _active = new(initial: null);

    private readonly Action<Button> _onAnyClicked;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action<LevelSessionState> _onSessionChanged;

    public SoundController()
    {
        _onAnyClicked = _ => Play(_clickSource, GameSounds.Click, 1f);
        _onLevelCompleted = OnLevelCompleted;
        _onSessionChanged = OnSessionChanged;
    }

    /// <summary>The coin of a payout with index <paramref name="coin"/> (from 0) reached the counter.</summary>
    public static void PlayCoin(int coin)
    {
        if (_active.Value is { } sound)
        {
            Play(sound._coinSource, GameSounds.Coin, 1f + (CoinPitchStep * coin));
        }
    }

    /// <summary>Star <paramref name="star"/> (1 to 3) lit up.</summary>
    public static void PlayStar(int star)
    {
        if (_active.Value is { } sound)
        {
            Play(sound._starSource, GameSounds.Star, 1f + (StarPitchStep * (Math.Clamp(star, 1, 3) - 1)));
        }
    }

    /// <summary>Starts or stops the music loop after the music switch changed.</summary>
    public static void ApplyMusicSetting() => _active.Value?.ApplyMusic();

    protected override void OnEnable()
    {
        _active.Value = this;
        Button.AnyClicked += _onAnyClicked;
        LevelBehaviour.LevelCompleted += _onLevelCompleted;
        LevelSession.Changed += _onSessionChanged;
    }

    // Not when enabled: the scene is built before the save game is read.
    protected override void Start() => ApplyMusic();

    protected override void OnDisable()
    {
        if (ReferenceEquals(_active.Value, this))
        {
            _active.Value = null;
        }

        Button.AnyClicked -= _onAnyClicked;
        LevelBehaviour.LevelCompleted -= _onLevelCompleted;
        LevelSession.Changed -= _onSessionChanged;
        _musicSource?.Stop();
    }

    private static void Play(AudioSource? source, AudioClip clip, float pitch)
    {
        if (source is null)
        {
            return;
        }

        source.clip = clip;
        source.pitch = pitch;
        source.Play();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        if (isSuccess)
        {
            Play(_jingleSource, GameSounds.Win, 1f);
        }
    }

    private void OnSessionChanged(LevelSessionState state)
    {
        // With the blade's break, at the start of the "Try again" moment; a pick on the map is no loss.
        if (state == LevelSessionState.Lost)
        {
            Play(_jingleSource, GameSounds.Lose, 1f);
        }
    }

    private void ApplyMusic()
    {
        if (_musicSource is not { } music)
        {
            return;
        }

        if (!PlayerData.MusicEnabled)
        {
            music.Stop();
            return;
        }

        if (!music.isPlaying)
        {
            music.clip = GameSounds.Music;
            music.loop = true;
            music.volume = MusicVolume;
            music.Play();
        }
    }
}
