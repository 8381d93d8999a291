namespace Popforge.Platform.Services.Attribution;

/// <summary>Where the attribution client reports: a test account or the live one. The numbers are those the settings store.</summary>
public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}
