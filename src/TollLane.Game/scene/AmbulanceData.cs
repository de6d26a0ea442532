namespace TollLane.Game.Scene;

/// The ambulance event's scene data: its schedule, countdown and the look of its car.
public sealed partial class HighwayData
{
    public AmbulanceData Ambulance { get; set; } = new();

    public sealed class AmbulanceData
    {
        public float Frequency { get; set; } = 90f;
        public float ChronoTime { get; set; } = 25f;
        public string Model { get; set; } = "van";
        public string Body { get; set; } = "#fafafa";
        public string Stripe { get; set; } = "#d32f2f";
        public string LightRed { get; set; } = "#ff1744";
        public string LightBlue { get; set; } = "#2979ff";
        public float FlashSeconds { get; set; } = 0.25f;
        /// World units inside each screen edge where an ambulance already counts as out of view.
        public float ViewMargin { get; set; } = 1.5f;
    }
}
