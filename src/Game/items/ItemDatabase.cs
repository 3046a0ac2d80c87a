namespace Fallow.Game;

/// The owner of the item database files. Every loader of saved state waits for Ready.
public class ItemDatabase : Singleton<ItemDatabase>
{
    /// False from the moment the database starts preparing its files until they are prepared.
    public bool Ready { get; internal set; }

    protected override void OnStart()
    {
        Ready = false;
        PrepareFiles();
    }

    // The files themselves are prepared with the item data; until then there is nothing to wait for.
    void PrepareFiles() => Ready = true;
}
