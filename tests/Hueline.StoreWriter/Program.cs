using Hueline.Engine;

// Writes values into a store as fast as it can and reports each one once the store has
// acknowledged it, so a test can kill this process at any moment and check the file.
var folder = args[0];
var store = new PreferenceStore(folder, new LogSink());
var stdout = Console.Out;
for (int i = 1; ; i++)
{
    store.SetInt("count", i);
    store.SetFloat("f" + (i % 7), i * 0.5f);
    stdout.WriteLine(i);
    stdout.Flush();
}
