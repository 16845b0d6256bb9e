using System.Globalization;

namespace IronRails.Bench;

/// <summary>
/// CPU time the calling thread has run, from the kernel's scheduler figures; 0 where they are not
/// to be had. On a shared machine a busy neighbour stretches the wall clock but not this.
/// </summary>
internal static class ThreadCpu
{
    public static double Seconds()
    {
        try
        {
            // The first field is the nanoseconds spent on a CPU.
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ');
            return long.Parse(end > 0 ? text[..end] : text, CultureInfo.InvariantCulture) / 1e9;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }
}
