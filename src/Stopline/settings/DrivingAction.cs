namespace Stopline.Settings;

/// <summary>What a driving key does.</summary>
public enum DrivingAction { ThrottleUp, ThrottleDown, Stop, Camera, Horn, Pause }
