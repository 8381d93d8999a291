namespace Orvanto.Internal;

/// <summary>The two remote-configuration values the SDK reads: the A/B group and the test number.</summary>
internal sealed class RemoteConfigInitResult
{
    private readonly string m_ab_group;
    private readonly int m_ab_test;

    public RemoteConfigInitResult(string ab_group, int ab_test)
    {
        m_ab_group = ab_group;
        m_ab_test = ab_test;
    }

    public string AB_group => m_ab_group;

    public int AB_test => m_ab_test;
}
