namespace Popforge.Sdk.Tests.Damaged;

/// <summary>Which of the two SDK files a case damages.</summary>
public enum SdkFile
{
    User,
    Stats,
}
