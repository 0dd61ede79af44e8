/*
 * Sends level-ups through Analytics to a recording client, which Use installs until its block
 * ends, and checks the event names in order, a negative level included.
 */
using Quillmere.Core;

namespace Game.Tests.Core;

public class AnalyticsTests
{
    [Fact]
    public void Level_ups_send_one_design_event_each_with_the_level_in_plain_digits()
    {
        var client = new RecordingAnalytics();
        using (Analytics.Use(client))
        {
            for (var level = 2; level <= 11; level++) Analytics.PlayerLevelUp(level);
            Analytics.PlayerLevelUp(-3);
        }
        Assert.Equal([.. Enumerable.Range(2, 10).Select(n => "player:levelUp_" + n), "player:levelUp_-3"], client.Events);
    }
}
