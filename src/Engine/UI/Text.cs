namespace Ridgehaul.Engine;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line or block of UI text.</summary>
public class Text : Behaviour
{
    public string text = "";
    public int fontSize = 24;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;
}
