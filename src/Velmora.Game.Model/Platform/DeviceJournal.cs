namespace Velmora.Game.Platform;

/// <summary>The name of the file a journal is kept in, in the data folder.</summary>
public interface IJournalFile
{
    static abstract string FileName { get; }
}

/// <summary>
/// An action under way, written to the device before it takes effect and removed once the record that
/// holds its outcome is saved: a start that finds one finishes the action as it would have ended.
/// </summary>
public abstract record DeviceJournal<TSelf> where TSelf : DeviceJournal<TSelf>, IJournalFile
{
    /// <summary>What a torn or foreign file cannot pass for: the entry holds what finishing it needs.</summary>
    protected abstract bool IsWhole { get; }

    public void Write(IDataFolder files) => files.WriteJson(TSelf.FileName, (TSelf)this);

    /// <summary>The entry kept on the device; null when there is none or it is not one.</summary>
    public static TSelf? Read(IDataFolder files) => files.ReadJson<TSelf>(TSelf.FileName) is { IsWhole: true } entry ? entry : null;

    public static void Clear(IDataFolder files) => files.Delete(TSelf.FileName);
}
