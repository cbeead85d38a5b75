namespace Gridfall;

/// <summary>
/// Two roles. With a slider (<see cref="my"/>) it is the volume setting: each showing loads the stored
/// "volume" (0 to 10, default 10) into the slider, and <see cref="aa"/> stores the slider's value. Without one
/// it is the audio player: every 0.5 s of scaled time <see cref="myA"/> takes the stored volume divided by 10.
/// </summary>
public class volume : Behaviour
{
    public AudioSource? myA;
    public Slider? my;

    protected override void OnEnable()
    {
        if (my is null) StartSequence(slow());
        else my.value = Prefs.GetFloat("volume", 10);
    }

    /// <summary>Bound to the slider's value-changed event.</summary>
    public void aa()
    {
        if (my is not null) Prefs.SetFloat("volume", my.value);
    }

    private IEnumerator<Wait> slow()
    {
        while (true)
        {
            if (myA is not null) myA.volume = Prefs.GetFloat("volume", 10) / 10;
            yield return Wait.Seconds(0.5);
        }
    }
}
