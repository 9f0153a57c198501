using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.StoreCrashChild;

/// <summary>
/// Usage: StoreCrashChild DB_PATH KEY_COUNT. Flush number i sets every key to i (keys cycle through
/// the int, float and text kinds), then prints "committed i". It never stops on its own.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int keyCount) || keyCount < 1)
        {
            Console.Error.WriteLine("usage: StoreCrashChild DB_PATH KEY_COUNT");
            return 2;
        }
        // Store warnings and errors go to stderr, where the test looks for them; stdout carries only the commits.
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var store = SqliteKeyValueStore.Open(args[0]);
        var keys = new string[keyCount];
        for (int k = 0; k < keyCount; k++) keys[k] = KeyName(k);

        for (int i = 1; ; i++)
        {
            for (int k = 0; k < keyCount; k++)
            {
                switch (k % 3)
                {
                    case 0: store.SetInt(keys[k], i); break;
                    case 1: store.SetFloat(keys[k], i); break;
                    default: store.SetString(keys[k], i.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            store.Flush();
            if (store.DirtyCount != 0)
            {
                Console.Error.WriteLine("flush " + i + " left " + store.DirtyCount + " keys dirty");
                return 1;
            }
            Console.Out.WriteLine("committed " + i);
            Console.Out.Flush();
        }
    }

    public static string KeyName(int k) => "key_" + k;
}
