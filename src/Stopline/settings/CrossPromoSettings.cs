namespace Stopline.Settings;

/// <summary>Where the cross-promotion page gets its list of the maker's other apps.</summary>
public sealed class CrossPromoSettings
{
    /// <summary>The web address of the descriptor document; empty downloads nothing (the page then has nothing to show).</summary>
    public string DescriptorAddress { get; set; } = "";

    /// <summary>Diagnostic lines of the page's downloads and cache on the log.</summary>
    public bool LogOn { get; set; } = true;
}
