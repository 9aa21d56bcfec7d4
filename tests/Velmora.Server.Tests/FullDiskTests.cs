using System.Diagnostics;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>A disk that fills up under the store: uploads are refused with 503 and never acknowledged, and the
/// server takes them again by itself once there is room.</summary>
public class FullDiskTests
{
    private static bool Run(string command, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [SkippableFact]
    public async Task A_full_disk_refuses_uploads_with_503_and_the_server_recovers_when_space_returns()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "A small filesystem for the store needs mount, which needs root (CI runs as root).");
        var folder = Path.Combine(Path.GetTempPath(), $"velmora-full-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        Skip.IfNot(Run("mount", $"-t tmpfs -o size=2m tmpfs {folder}"), "mount -t tmpfs was refused here (a container without the right to mount).");
        try
        {
            await using var host = await BackendHost.StartAsync(new BackendOptions { Database = Path.Combine(folder, "backend.db") });
            using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
            async Task<(int, string)> Upload(string id, int marker)
            {
                using var form = new FormUrlEncodedContent([new("Id", id), new("SaveFile", Records.Make(marker, items: 300)), new("LastSeen", "0"), new("Coins", "1")]);
                using var reply = await client.PostAsync("/velmora/db/getdata.php", form);
                return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
            }

            var saved = new List<int>();
            var refused = new List<int>();
            for (var i = 0; i < 200 && refused.Count < 3; i++)
            {
                var (status, text) = await Upload($"player-{i}", i);
                if (status == 200) saved.Add(i);
                else
                {
                    Assert.Equal((503, "The server's storage is full: nothing was stored. Try again later."), (status, text));
                    refused.Add(i);
                }
            }
            Assert.NotEmpty(saved);
            Assert.Equal(3, refused.Count);
            // Not ready, and why, even where the disk itself cannot be seen (a database on another machine).
            using (var ready = await client.GetAsync("/readyz"))
            {
                Assert.Equal(503, (int)ready.StatusCode);
                Assert.Contains("full: a write was refused for want of space", await ready.Content.ReadAsStringAsync());
            }

            Assert.True(Run("mount", $"-o remount,size=64m {folder}"));
            Assert.Equal((200, "saved"), await Upload("after", 1));
            // Every acknowledged upload is there, and none of the refused ones.
            await using var store = Storage.StoreFactory.Create(Path.Combine(folder, "backend.db"));
            await store.InitializeAsync();
            foreach (var i in saved) Assert.Equal(i, Records.Marker((await store.GetRecordAsync($"player-{i}"))!));
            foreach (var i in refused) Assert.Null(await store.GetRecordAsync($"player-{i}"));
        }
        finally
        {
            Run("umount", folder);
            Directory.Delete(folder, true);
        }
    }
}
