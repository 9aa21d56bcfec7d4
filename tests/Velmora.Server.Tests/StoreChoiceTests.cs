using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

public class StoreChoiceTests
{
    [Fact]
    public async Task The_database_setting_picks_the_storage()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-choice-" + Guid.NewGuid().ToString("N"));
        (string Setting, string Kind)[] cases =
        [
            (Path.Combine(folder, "a.db"), "sqlite"),
            ($"Data Source={Path.Combine(folder, "b.db")}", "sqlite"),
            (Path.Combine(folder, "odd=name.db"), "sqlite"),
            ("Host=127.0.0.1;Database=velmora;Username=u;Password=p", "postgres"),
            ("Server=db.internal;Database=velmora", "postgres"),
            ("postgresql://u:p%40ss@127.0.0.1:5433/velmora", "postgres"),
        ];
        try
        {
            foreach (var (setting, kind) in cases)
            {
                // Choosing opens nothing: a PostgreSQL server need not be running for this.
                await using var store = StoreFactory.Create(setting);
                Assert.True(kind == store.Kind, $"{setting}: {store.Kind}");
            }
            Assert.Throws<ArgumentException>(() => StoreFactory.Create(":memory:"));
            Assert.Throws<ArgumentException>(() => StoreFactory.Create(" "));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Servers_starting_together_on_a_fresh_database_all_get_ready(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        var stores = Enumerable.Range(0, 6).Select(_ => StoreFactory.Create(db.Database)).ToArray();
        try
        {
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync())));
            Assert.Equal("1.0", await stores[^1].GetSettingAsync(Defaults.Version));
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
        }
    }
}
