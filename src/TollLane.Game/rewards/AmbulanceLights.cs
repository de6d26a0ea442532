using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The ambulance's light bar: its red and blue halves take turns.
public sealed class AmbulanceLights : Component
{
    public GameObject? red;
    public GameObject? blue;
    public float flashSeconds = 0.25f;
    float timer;
    bool redOn = true;

    // Each trip starts red, as a new car would.
    protected override void OnEnable()
    {
        timer = 0f;
        redOn = true;
        red?.SetActive(true);
        blue?.SetActive(false);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < flashSeconds) return;
        timer = 0f;
        redOn = !redOn;
        red?.SetActive(redOn);
        blue?.SetActive(!redOn);
    }
}
