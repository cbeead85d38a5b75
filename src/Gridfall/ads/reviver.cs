namespace Gridfall;

/// <summary>
/// The revive offer on its panel: it grows in over eight frames, then a bar counts down 101 steps of
/// 0.02875 s of scaled time. Before it runs out the player continues the same game by paying
/// <see cref="money"/> coins or by watching a rewarded video; when it runs out the game is over. The
/// countdown holds while <see cref="cor"/> is clear: while the player pays, or a video is fetched or shows.
/// </summary>
/// <remarks>
/// A skipped or failed video, and a service error (a request that timed out among them), bring the offer back
/// with its countdown running, so the player can pay, try again or let it run out; left hidden or with the
/// countdown held, no path would ever end the game. An error re-initialises the service, but with a pause
/// that doubles from a second, since each initialise that fails reports a new error; and an error never
/// starts the time of a game the player has paused.
/// The offer handles the video-ad notifications while the controller's <see cref="gameControl.isControlAD"/>
/// is clear in a game; once its panel is destroyed it ignores them all.
/// </remarks>
public class reviver : Behaviour, IAdsListener
{
    public Slider? Dsl;
    private float a;
    private bool cor;
    public int money = 100;
    public Label? text;
    public bool ll;
    private bool play;
    public GameObject? cannotTouch;
    public GameObject? pausedUI;
    public GameObject? reviver_ob;

    /// <summary>Shortest real time between two re-initialisations after errors; it doubles with each one.</summary>
    public const double ErrorRetrySeconds = 1.0;

    private double retryAt = double.NegativeInfinity;
    private double retryGap = ErrorRetrySeconds;

    /// <summary>Where a revive puts the main camera: its rest position over the arena.</summary>
    public Vector3 cameraHome = new(0, 13, -7);

    /// <summary>The countdown's value, 1 down to just above 0.</summary>
    public float Countdown => a;

    /// <summary>The countdown may run.</summary>
    public bool Counting => cor;

    /// <summary>A video was asked for while none was ready.</summary>
    public bool WaitingForVideo => play;

    protected override void Awake()
    {
        ll = false;
        Advertisement.Service?.AddListener(this);
    }

    protected override void OnEnable()
    {
        if (pausedUI.IsAlive()) pausedUI!.SetActive(false);
    }

    protected override void Update()
    {
        if (!cor && !ll)
        {
            StartSequence(reviverShow());
            ll = true;
            cor = true;
        }
    }

    /// <summary>Grow-in: scales 0, 0.125, … 0.875, one a frame, then full size and the countdown.</summary>
    private IEnumerator<Wait> reviverShow()
    {
        float i = 0;
        do
        {
            Time.timeScale = 1;
            transform.localScale = new Vector3(i, i, i);
            yield return Wait.Seconds(1e-12);
            i += 0.125f;
        }
        while (i < 1);

        transform.localScale = Vector3.One;
        StartSequence(bar());
    }

    /// <summary>
    /// The countdown, in single precision: 0.01 held as a float leaves a just above 0 after 100 steps, so the
    /// bar takes 101 steps before the game is over.
    /// </summary>
    private IEnumerator<Wait> bar()
    {
        a = 1;
        while (a > 0)
        {
            var c = gameControl.control;
            if (c is not null && c.gameOver && cor)
            {
                if (Dsl.IsAlive()) Dsl!.value = a;
                a -= 0.01f;
            }

            yield return Wait.Seconds(0.02875f);
        }

        if (cor)
        {
            var c = gameControl.control;
            if (c is not null)
            {
                c.revived = true;
                c.GameOver();
            }

            Destroy(gameObject);
        }

        cor = false;
    }

    /// <summary>Revive by paying coins.</summary>
    public void moneyRev()
    {
        if (Prefs.GetInt("money", 0) < money)
        {
            Say("Not enough money");
            return;
        }

        MoveCameraHome();
        cor = false;
        Prefs.SetInt("money", Prefs.GetInt("money", 0) - money);
        gameControl.control?.Replay();
        Time.timeScale = 1;
        Destroy(gameObject);
    }

    /// <summary>Revive by watching a video.</summary>
    public void adRe()
    {
        MoveCameraHome();
        if (gameControl.control is { } c) c.isControlAD = false;
        ShowRewardedVideo();
    }

    public void ShowRewardedVideo()
    {
        if (gameControl.control is { } c) c.isControlAD = false;
        if (!Advertisement.IsOnline)
        {
            Say("Please check Internet Connection");
            return;
        }

        // With advertising off there is nothing to fetch: the countdown goes on.
        var service = Advertisement.Service;
        if (service is null) return;
        cor = false;
        SetCover(true);
        service.AddListener(this);
        Say("loading AD");
        // The player asked: the next error may try again at once.
        retryAt = double.NegativeInfinity;
        retryGap = ErrorRetrySeconds;
        if (service.IsReady())
        {
            PlayVideo(service);
            return;
        }

        service.Initialize(Advertisement.GameId, false);
        play = true;
    }

    public void OnAdsReady(string placementId)
    {
        if (!this.IsAlive() || !play || placementId != Advertisement.RewardedVideo) return;
        cor = false;
        if (Advertisement.Service is { } service) PlayVideo(service);
    }

    public void OnAdsDidStart(string placementId)
    {
        if (!this.IsAlive()) return;
        if (HandlesAds) Time.timeScale = 0;
    }

    public void OnAdsDidError(string message)
    {
        if (!this.IsAlive()) return;
        if (!Paused) Time.timeScale = 1;
        if (!HandlesAds) return;
        double now = Runtime.Require().Clock.UnscaledTime;
        if (now >= retryAt)
        {
            Advertisement.Service?.Initialize(Advertisement.GameId, false);
            retryAt = now + retryGap;
            retryGap *= 2;
        }

        Say("Please try again");
        SetCover(false);
        OfferAgain();
    }

    /// <summary>The pause menu is up: the player stopped the game, and only the pause may start it again.</summary>
    private bool Paused => pausedUI.IsAlive() && pausedUI!.activeInHierarchy;

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (!this.IsAlive()) return;
        Time.timeScale = 1;
        var c = gameControl.control;
        if (c is null || !HandlesAds) return;
        c.isControlAD = true;
        Time.timeScale = 1;
        switch (result)
        {
            case ShowResult.Failed:
                Say("Failed to load AD");
                SetCover(false);
                if (reviver_ob.IsAlive()) reviver_ob!.SetActive(true);
                OfferAgain();
                break;
            case ShowResult.Skipped:
                SetCover(false);
                Say("Do not skip the AD");
                OfferAgain();
                break;
            case ShowResult.Finished:
                play = false;
                cor = false;
                c.Replay();
                Time.timeScale = 1;
                Advertisement.Service?.Initialize(Advertisement.GameId, false);
                SetCover(false);
                Destroy(gameObject);
                break;
        }

        Time.timeScale = 1;
    }

    private static bool HandlesAds => gameControl.control is { isControlAD: false, isGame: true };

    /// <summary>Time stands still while the video plays; the panel gives way to it.</summary>
    private void PlayVideo(IVideoAdService service)
    {
        Time.timeScale = 0;
        service.Show(Advertisement.RewardedVideo);
        SetCover(false);
        transform.localScale = Vector3.Zero;
    }

    /// <summary>
    /// After a skipped or failed video the panel comes back and the countdown runs on from where it held. The
    /// waiting request is spent, so a later ready report does not play a video that nothing would act on.
    /// </summary>
    private void OfferAgain()
    {
        play = false;
        transform.localScale = Vector3.One;
        cor = true;
    }

    private void MoveCameraHome()
    {
        var camera = Camera.main;
        if (camera is not null) camera.transform.position = cameraHome;
    }

    private void Say(string message)
    {
        if (text.IsAlive()) text!.text = message;
    }

    private void SetCover(bool shown)
    {
        if (cannotTouch.IsAlive()) cannotTouch!.SetActive(shown);
    }
}
