namespace Stopline.Objectives;

/// <summary>The kind of a station: passengers board the train there, or leave it.</summary>
public enum SelectAnimationsss
{
    pickup = 0,
    Drop = 1,
}
