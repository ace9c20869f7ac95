using Glidepath.Engine;

/// <summary>The product-analytics client's settings, a configuration asset of the build.</summary>
public class ProductAnalyticsSettings : ConfigAsset
{
    /// <summary>32 lowercase hexadecimal characters.</summary>
    public string? apiKey;
}
