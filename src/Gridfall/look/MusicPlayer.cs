namespace Gridfall;

/// <summary>
/// Keeps the scene's music loop playing: the menu loop, or in a game the play loop of the score's band.
/// Its loudness is the player's music volume alone (the stored "volume" is the sound effects'), followed
/// as soon as the settings change (<see cref="PlayerSettings.Changed"/>) and checked again every frame.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public bool inGame;
    private PlayerSettings? _settings;
    private AudioClip? _playing;
    private float _volume = -1;

    public static MusicPlayer Build(bool inGame)
    {
        var holder = new GameObject("music");
        holder.SetActive(false);
        var player = holder.AddComponent<MusicPlayer>();
        player.inGame = inGame;
        holder.SetActive(true);
        return player;
    }

    protected override void OnEnable()
    {
        _settings = PlayerSettings.Of(Runtime.Require());
        _settings.Changed += Follow;
        Follow();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Follow;
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var runtime = Runtime.Require();
        var loops = Music.Loops;
        var clip = inGame ? loops.Play[Music.BandOf(gameControl.score)] : loops.Menu;
        float volume = Math.Clamp(_settings?.MusicVolume ?? 0, 0f, 1f);
        if (ReferenceEquals(clip, _playing) && volume == _volume) return;
        _playing = clip;
        _volume = volume;
        runtime.Audio.SetMusic(clip, volume);
    }
}
