using System.Diagnostics;
using System.Globalization;

namespace Stumpora.Bench.Rooms;

/// <summary>The servers' CPU time and the machine's, read from /proc, so the servers' cost is measured apart from the generators'.</summary>
internal readonly record struct ProcessProbe(double ServerSeconds, double ServerKernelSeconds, double SelfSeconds, double MachineBusy, double MachineTotal, long Wall)
{
    /// <param name="servers">The server processes.</param>
    /// <param name="generators">Load processes besides this one.</param>
    public static ProcessProbe Take(IEnumerable<int> servers, IEnumerable<int> generators)
    {
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8)
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var idle = cpu[3] + cpu[4];
        var self = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds + generators.Sum(CpuSeconds);
        return new ProcessProbe(servers.Sum(CpuSeconds), servers.Sum(KernelSeconds), self, cpu.Sum() - idle, cpu.Sum(), Stopwatch.GetTimestamp());
    }

    private static double CpuSeconds(int pid)
    {
        var (user, kernel) = Times(pid);
        return user + kernel;
    }

    private static double KernelSeconds(int pid) => Times(pid).Kernel;

    /// <summary>utime and stime, in seconds (USER_HZ is 100 a second).</summary>
    private static (double User, double Kernel) Times(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) / 100.0, long.Parse(fields[12], CultureInfo.InvariantCulture) / 100.0);
    }

    /// <summary>
    /// "server cpu …% generator cpu …% machine busy … of N cores" between two probes (all servers, all
    /// generators), and each side's CPU time per delivery over <paramref name="deliveries"/>.
    /// </summary>
    public static string Between(ProcessProbe a, ProcessProbe b, long deliveries)
    {
        var wall = Stopwatch.GetElapsedTime(a.Wall, b.Wall).TotalSeconds;
        var busy = (b.MachineBusy - a.MachineBusy) / (b.MachineTotal - a.MachineTotal) * Environment.ProcessorCount;
        var perDelivery = 1e6 / Math.Max(1, deliveries);
        return string.Create(CultureInfo.InvariantCulture,
            $"server cpu {(b.ServerSeconds - a.ServerSeconds) / wall * 100:F0}% ({(b.ServerKernelSeconds - a.ServerKernelSeconds) / wall * 100:F0}% in the kernel), generator cpu {(b.SelfSeconds - a.SelfSeconds) / wall * 100:F0}% (of one core), machine busy {busy:F1} of {Environment.ProcessorCount} cores; cpu per delivery: server {(b.ServerSeconds - a.ServerSeconds) * perDelivery:F1} us, generator {(b.SelfSeconds - a.SelfSeconds) * perDelivery:F1} us");
    }

    /// <summary>A line of /proc/PID/status, such as VmRSS.</summary>
    public static string Status(int pid, string key) =>
        File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith(key + ":", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";

    /// <summary>Open file descriptors of a process, and how many of them are not sockets.</summary>
    public static string OpenFiles(int pid)
    {
        var all = Directory.GetFiles($"/proc/{pid}/fd");
        var other = all.Count(f => new FileInfo(f).LinkTarget is { } target && !target.StartsWith("socket:", StringComparison.Ordinal));
        return $"{all.Length} ({other} not sockets)";
    }
}
