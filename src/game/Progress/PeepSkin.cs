using Tallowind.Platform;

/// <summary>A look for the crowd: the colour of every peep's body, from which its head and arms are shaded, and its price in coins.</summary>
public sealed record PeepSkin(string Id, string Name, Color Body, int Price)
{
    /// <summary>The head: the body's colour a little lighter.</summary>
    public Color Head => Color.Lerp(Body, Color.White, 0.15f);

    /// <summary>The arms: the body's colour a little darker.</summary>
    public Color Arms => new(Body.R * 0.8f, Body.G * 0.8f, Body.B * 0.8f, Body.A);
}
