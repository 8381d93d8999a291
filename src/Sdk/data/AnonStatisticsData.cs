/*
 * Holds the three counters in memory; counting does not save them, so the caller must write the
 * record through ExternalData afterwards.
 */
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>Usage counters: levels finished, interstitial and rewarded ads closed.</summary>
public sealed class AnonStatisticsData
{
    /// <summary>
    /// The private fields are what gets serialized, so renaming one makes that counter read as 0
    /// from existing files.
    /// </summary>
    [JsonInclude] private int m_levelCount;
    [JsonInclude] private int m_interCount;
    [JsonInclude] private int m_rewardCount;

    [JsonConstructor]
    private AnonStatisticsData()
    {
    }

    public AnonStatisticsData(int levelCount, int interCount, int rewardCount)
    {
        m_levelCount = levelCount;
        m_interCount = interCount;
        m_rewardCount = rewardCount;
    }

    [JsonIgnore] public int LevelCount => m_levelCount;

    [JsonIgnore] public int InterCount => m_interCount;

    [JsonIgnore] public int RewardCount => m_rewardCount;

    // The counters wrap like any 32-bit integer instead of throwing.
    public int CountNewLevel() => m_levelCount = unchecked(m_levelCount + 1);

    /// <summary>
    /// Returns the new count; 2147483647 is followed by -2147483648.
    /// </summary>
    public int CountNewInter() => m_interCount = unchecked(m_interCount + 1);

    public int CountNewReward() => m_rewardCount = unchecked(m_rewardCount + 1);
}
