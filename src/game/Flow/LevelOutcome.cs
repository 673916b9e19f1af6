/// <summary>
/// A finished level: its number (0 in a scene without levels), won or lost, the peeps that reached the door
/// zone, the play's length in game seconds, and why it was lost (<see cref="LossCause.None"/> for a win).
/// </summary>
public readonly record struct LevelOutcome(int Level, bool Won, int Peeps, double Seconds, LossCause Cause = LossCause.None);
