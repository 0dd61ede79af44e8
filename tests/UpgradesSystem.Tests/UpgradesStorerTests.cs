/*
 * Checks how UpgradesStorer turns a settings database into upgrades and how they survive saving.
 * Construction makes one upgrade per non-empty record, in record order, and lookup goes by kind.
 * The stored JSON carries kind and level alone, so after loading OnAfterDeserialize must be called
 * with a database before the upgrades have settings again. The database's own JSON form and its
 * handling of empty records are covered too.
 */
using Engine.Content;
using Quillmere.Core;

namespace UpgradesSystem.Tests;

public class UpgradesStorerTests
{
    [Fact]
    public void One_upgrade_per_record_at_level_zero_sharing_the_records()
    {
        var damage = Settings.Of(UpgradeType.Damage);
        var kiss = Settings.Of(UpgradeType.Kiss);
        var storer = new UpgradesStorer(new UpgradeSettingsDatabase(damage, kiss));

        Assert.Equal([UpgradeType.Damage, UpgradeType.Kiss], storer.Upgrades.Select(u => u.Type));
        Assert.Same(damage, storer.Upgrades[0].Settings);
        Assert.Same(kiss, storer.Upgrades[1].Settings);
        // At level 0 the per-level part is zero, so the value equals the default value of the
        // record.
        Assert.All(storer.Upgrades, u => Assert.Equal(u.Settings!.DefaultValue, u.GetValue()));
    }

    [Fact]
    public void Duplicate_kinds_give_two_upgrades_and_lookup_returns_the_first()
    {
        var first = new UpgradeSettings { Type = UpgradeType.Orbit, DefaultValue = 1 };
        var second = new UpgradeSettings { Type = UpgradeType.Orbit, DefaultValue = 7 };
        var storer = new UpgradesStorer(new UpgradeSettingsDatabase(first, second));

        Assert.Equal(2, storer.Upgrades.Length);
        // Both Orbit records become upgrades, but lookup stops at the first in record order, so
        // the second is reachable only through the array. A kind without a record gives null.
        Assert.Same(storer.Upgrades[0], storer.GetUpgrade(UpgradeType.Orbit));
        Assert.Null(storer.GetUpgrade(UpgradeType.Kiss));
    }

    [Fact]
    public void Stored_form_holds_kind_and_level_and_settings_are_rebound_after_loading()
    {
        var damage = new UpgradeSettings { Type = UpgradeType.Damage, DefaultValue = 3 };
        var orbit = new UpgradeSettings { Type = UpgradeType.Orbit };
        var storer = new UpgradesStorer(new UpgradeSettingsDatabase(damage, orbit));
        // Settings replaced at run time must leave no trace in the stored form: the JSON below
        // holds only the kind and the four increases.
        storer.Upgrades[0].SetSettings(new UpgradeSettings { Type = UpgradeType.Damage, ValueIncrement = 0 });
        for (var i = 0; i < 4; i++) storer.Upgrades[0].Increase();

        var json = Json.ToJson(storer)!;
        Assert.Equal("""{"upgrades":[{"type":0,"level":4},{"type":1,"level":0}]}""", json);

        var loaded = Json.FromJson<UpgradesStorer>(json)!;
        // Between loading and rebinding the upgrades have no settings at all.
        Assert.All(loaded.Upgrades, u => Assert.Null(u.Settings));

        // The new database has the damage record twice and no orbit record.
        var newDamage = new UpgradeSettings { Type = UpgradeType.Damage, DefaultValue = 10, ValueIncrement = 2 };
        // Records are matched by kind, not by position. The first Damage record wins, and the
        // Orbit upgrade stays in the list without settings because nothing matches it.
        loaded.OnAfterDeserialize(new UpgradeSettingsDatabase(newDamage, new UpgradeSettings { Type = UpgradeType.Damage }));

        Assert.Same(newDamage, loaded.Upgrades[0].Settings);
        // The value comes from the new record: 10 + 4 x 2 = 18.
        Assert.Equal(18, loaded.Upgrades[0].GetValue()); // level 4 came through the round trip
        Assert.Null(loaded.Upgrades[1].Settings);
        Assert.Equal(UpgradeType.Orbit, loaded.Upgrades[1].Type);
    }

    [Fact]
    public void Database_reads_its_designer_json()
    {
        // Kinds are written as numbers, 2 for Kiss and 1 for Orbit, so changing the enum's numeric
        // values would change the meaning of existing data.
        var db = Json.FromJson<UpgradeSettingsDatabase>("""
            { "data": [
                { "Type": 2, "DefaultValue": 0, "ValueIncrement": 0.5, "Name": "upgrade_kiss" },
                { "Type": 1 }
            ] }
            """)!;

        Assert.Equal([UpgradeType.Kiss, UpgradeType.Orbit], db.Data.Select(s => s.Type));
        Assert.Equal("upgrade_kiss", db.Data[0].Name);
        Assert.Equal(100, db.Data[1].DefaultCost); // a missing field keeps the new-record value
    }

    [Fact]
    public void Empty_records_are_skipped_with_an_error()
    {
        using var log = new Engine.LogCapture();
        var storer = new UpgradesStorer(new UpgradeSettingsDatabase(Settings.Of(UpgradeType.Kiss), null!, Settings.Of(UpgradeType.Damage)));

        // The gap is closed, so positions after an empty record differ between the two: Damage is
        // record 2 in the database but upgrade 1 in the storer.
        Assert.Equal([UpgradeType.Kiss, UpgradeType.Damage], storer.Upgrades.Select(u => u.Type));
        // The number in the message is the zero-based position in the database.
        Assert.True(log.Contains(Engine.LogLevel.Error, "settings record 1 is empty"));
    }
}
