/// <summary>
/// A finished level: its number (0 in a scene without levels), won or lost, the peeps that reached the door
/// zone, and the play's length in game seconds.
/// </summary>
public readonly record struct LevelOutcome(int Level, bool Won, int Peeps, double Seconds);
