using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// A stable identifier of this machine, specific to this game: a hash of the machine's identity with a
/// game-specific salt, so the raw machine id never leaves the machine.
/// </summary>
public static class DeviceIdentity
{
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string Derive(string salt, string? dataDirForFallback)
    {
        var machine = ReadMachineId() ?? FallbackId(dataDirForFallback);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + machine));
        return Convert.ToHexString(hash, 0, 20).ToLowerInvariant();
    }

    private static string? ReadMachineId()
    {
        foreach (var f in MachineIdFiles)
        {
            try
            {
                if (!File.Exists(f)) continue;
                var id = File.ReadAllText(f).Trim();
                if (id.Length > 0) return id;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Environment.MachineName + Environment.UserName;
        return null;
    }

    // No machine id (containers): a random id kept in the data directory stands in for it.
    private static string FallbackId(string? dataDir)
    {
        if (dataDir == null) return Environment.MachineName;
        var path = Path.Combine(dataDir, ".machine");
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path).Trim();
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(dataDir);
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (IOException) { return Environment.MachineName; }
        catch (UnauthorizedAccessException) { return Environment.MachineName; }
    }
}
