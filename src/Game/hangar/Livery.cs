using Glidepath.Engine;

/// <summary>One paint scheme of the hangar: its colours, its pattern, and what it costs.</summary>
[Serializable]
public class Livery
{
    /// <summary>The name the hangar key keeps it under: lower case letters and digits, never changed once shipped.</summary>
    public string id = "";
    /// <summary>The name the hangar shows.</summary>
    public string name = "";
    public int price;
    public Color body = Color.White;
    public Color wings = Color.White;
    public Color stripe = Color.Red;
    public Color tail = Color.Red;
    public LiveryPattern pattern;
    public Color patternColor = Color.Black;
}
