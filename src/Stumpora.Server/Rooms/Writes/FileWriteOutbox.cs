namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// The outbox of a server on its own: one small file per write in a folder of its data directory,
/// written to a temporary name, flushed to the disk and then renamed, so a crash leaves either a
/// whole entry or none.
/// </summary>
public sealed class FileWriteOutbox(string folder, ILogger<FileWriteOutbox> logger) : IWriteOutbox
{
    private const string Extension = ".json";
    private const string Partial = ".partial";

    public string Folder { get; } = Path.GetFullPath(folder);

    public async Task AddAsync(PendingWrite write)
    {
        Directory.CreateDirectory(Folder);
        var partial = Path.Combine(Folder, write.Id + Partial);
        await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous))
        {
            await file.WriteAsync(write.ToJson());
            file.Flush(flushToDisk: true);
        }
        File.Move(partial, PathOf(write.Id), overwrite: true);
    }

    public Task RemoveAsync(PendingWrite write)
    {
        File.Delete(PathOf(write.Id));
        return Task.CompletedTask;
    }

    public bool Shared => false;

    public async Task<IReadOnlyList<PendingWrite>> ClaimAsync(IReadOnlyCollection<string> living)
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        var found = new List<PendingWrite>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(path);
            var id = Path.GetFileNameWithoutExtension(name);
            var whole = name.EndsWith(Extension, StringComparison.Ordinal);
            if (!PendingWrite.IsId(id) || !(whole || name.EndsWith(Partial, StringComparison.Ordinal)))
            {
                continue;
            }
            var write = PendingWrite.FromJson(await File.ReadAllBytesAsync(path));
            if (write is not null && write.Id == id)
            {
                if (!whole)
                {
                    // The process died between the flush and the rename: the entry is whole all the same.
                    File.Move(path, PathOf(id), overwrite: true);
                }
                found.Add(write);
                continue;
            }
            // Only a write cut short before it was ever tried ends here; a damaged whole entry is kept aside for a look.
            if (whole)
            {
                logger.LogError("The back-end write in {File} cannot be read; it is set aside as {File}.damaged", path, name);
                File.Move(path, path + ".damaged", overwrite: true);
            }
            else
            {
                File.Delete(path);
            }
        }
        return found;
    }

    private string PathOf(string id) => Path.Combine(Folder, id + Extension);
}
