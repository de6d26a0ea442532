using TollLane.Platform.Ads;
using TollLane.Platform.Input;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Platform.Scene;

/// The facilities a world runs on, made with it and fixed from then on; a host that brings its own
/// advertising or address opener registers it through Use.
public sealed class WorldServices
{
    public GameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public Invoker Invoker { get; }
    public ErrorLog Log { get; } = new();
    public TouchInput Input { get; } = new();
    public Haptics Haptics { get; } = new();
    public AudioOutput Audio { get; } = new();
    public DisplayMode Display { get; } = new();
    public Physics.PhysicsQueries Physics { get; } = new();
    // The frame's fixed phases, made with the world so their order never depends on which is used first.
    /// Input phase: the frame's touches become pointer events, before anything else runs.
    public UI.EventSystem Events { get; }
    /// Physics phase: bodies move, after the pointer events and before the updates.
    public Physics.Physics2DStep Bodies { get; } = new();
    /// Tween phase: after the updates, routines and delayed calls, before the end of the frame.
    public Tweening.TweenEngine Tweens { get; }
    public KeyValueStore Store { get; }
    public GameRandom Random { get; }
    public LocalClock LocalTime { get; }
    /// The desktop's rewarded video, stepped with the world on real time.
    public SponsorVideo Sponsor { get; }
    /// The advertising SDK the game talks to; the sponsor video unless a host gives another.
    public IAdvertisingSdk Ads { get; private set; }
    public Analytics Analytics { get; }
    /// Opens web addresses and e-mail drafts; the host gives the system's, otherwise they are only kept.
    public UrlOpener Opener { get; private set; } = new RecordingUrlOpener();

    internal WorldServices(World world, KeyValueStore? store, int seed, LocalClock? localTime)
    {
        Routines = new RoutineRunner(Clock);
        Analytics = new Analytics(Log);
        Invoker = new Invoker(Clock);
        Events = new UI.EventSystem(world);
        Tweens = new Tweening.TweenEngine(world);
        Store = store ?? KeyValueStore.InMemory();
        Random = new GameRandom(seed);
        LocalTime = localTime ?? new LocalClock();
        Sponsor = new SponsorVideo(seed);
        Ads = Sponsor;
    }

    /// The advertising SDK the game talks to from now on, in place of the sponsor video.
    public void Use(IAdvertisingSdk ads) => Ads = ads ?? throw new ArgumentNullException(nameof(ads));

    /// The opener of web addresses and e-mail drafts from now on.
    public void Use(UrlOpener opener) => Opener = opener ?? throw new ArgumentNullException(nameof(opener));
}
