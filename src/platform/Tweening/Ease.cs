namespace Tallowind.Platform.Tweening;

/// <summary>
/// Easing curves and loop kinds in one enumeration, as scene data stores them. The numbers are part of
/// the data format: never renumber. Curves come in families of in, out and in-out; 33 and 34 are unused.
/// </summary>
public enum Ease
{
    Linear = 1,
    QuadIn = 2,
    QuadOut = 3,
    QuadInOut = 4,
    CubicIn = 5,
    CubicOut = 6,
    CubicInOut = 7,
    QuartIn = 8,
    QuartOut = 9,
    QuartInOut = 10,
    QuintIn = 11,
    QuintOut = 12,
    QuintInOut = 13,
    SineIn = 14,
    SineOut = 15,
    SineInOut = 16,
    ExpoIn = 17,
    ExpoOut = 18,
    ExpoInOut = 19,
    CircIn = 20,
    CircOut = 21,
    CircInOut = 22,
    BounceIn = 23,
    BounceOut = 24,
    BounceInOut = 25,
    BackIn = 26,
    BackOut = 27,
    BackInOut = 28,
    ElasticIn = 29,
    ElasticOut = 30,
    ElasticInOut = 31,
    Spring = 32,

    /// <summary>Loop kind: one pass, then the tween completes.</summary>
    Once = 35,

    /// <summary>Loop kind: each pass starts again from the start value.</summary>
    Clamp = 36,

    /// <summary>Loop kind: each pass runs the other way.</summary>
    PingPong = 37,
}
