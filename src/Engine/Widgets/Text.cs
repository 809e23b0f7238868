namespace GateRally.Engine.Widgets;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>A text label. Disabling it hides the text while its object stays active.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    /// <summary>Font name; null uses the game's default font.</summary>
    public string? Font { get; set; }

    /// <summary>Size in reference pixels.</summary>
    public int FontSize { get; set; } = 28;
    public Colour Colour { get; set; } = Colour.White;
    public TextAlign Align { get; set; } = TextAlign.Centre;
    public bool Shadow { get; set; } = true;
}
