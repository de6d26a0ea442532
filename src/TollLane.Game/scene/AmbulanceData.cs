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
        /// The in-view band around the camera's x; the window shows about 35 units either side.
        public float ViewLeft { get; set; } = -10f;
        public float ViewRight { get; set; } = 17f;
    }
}
