/// <summary>A finished level: won or lost, the peeps that reached the door zone, and the play's length in game seconds.</summary>
public readonly record struct LevelOutcome(bool Won, int Peeps, double Seconds);
