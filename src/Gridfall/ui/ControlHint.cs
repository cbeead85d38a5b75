namespace Gridfall;

/// <summary>
/// The first game's control hint. A save that already holds a best score has played before, so the hint
/// goes at once; otherwise it stays until the player first steers or <see cref="ShownFor"/> seconds of play
/// have passed, then fades out and goes. Its time is scaled, so a pause holds it.
/// </summary>
public class ControlHint : Behaviour
{
    public const float ShownFor = 5f;
    public const float FadeFor = 0.4f;

    public Panel? pill;
    public Label? text;
    private VirtualJoystick? _stick;
    private ColorF _pillColor;
    private ColorF _textColor;
    private float _shown;
    private float _fading = -1;

    protected override void Start()
    {
        if (Prefs.HasKey("bestscore"))
        {
            Destroy(gameObject);
            return;
        }

        _stick = GameObject.FindWithTag("joystick")?.GetComponent<VirtualJoystick>();
        if (pill is not null) _pillColor = pill.Color;
        if (text is not null) _textColor = text.Color;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_fading < 0)
        {
            _shown += dt;
            bool steered = _stick is not null && _stick.Direction != Vector2.Zero;
            if (steered || _shown >= ShownFor) _fading = 0;
            return;
        }

        _fading += dt;
        float left = Math.Clamp(1 - _fading / FadeFor, 0f, 1f);
        if (pill is not null) pill.Color = _pillColor.WithAlpha(_pillColor.A * left);
        if (text is not null) text.Color = _textColor.WithAlpha(_textColor.A * left);
        if (left <= 0) Destroy(gameObject);
    }
}
