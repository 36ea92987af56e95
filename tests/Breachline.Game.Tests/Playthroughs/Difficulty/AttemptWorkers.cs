using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>
/// Plays the harness's attempts side by side, each in a process of its own: the scene, the log
/// and the managers are process-wide, so one process plays one level at a time, and the attempts
/// together take half a minute of one core. A few copies of this very test assembly, started as
/// programs (<see cref="Serve"/>), take the attempts from a shared queue, play each exactly as
/// <see cref="ShippedAttempts"/> would here and send back what it found; a seeded headless attempt
/// repeats exactly, so it is the same attempt wherever it is played.
/// </summary>
public static class AttemptWorkers
{
    /// <summary>The argument that makes the test assembly, started as a program, play attempts read one a line from its input.</summary>
    public const string ServeArgument = "--play-shipped-attempts";

    const string Played = "played ";
    const string Failed = "failed ";

    static readonly JsonSerializerOptions Json = new()
    {
        // A run without a hit after an arrival reports it as infinitely late.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static readonly Dictionary<(int, int, AutoPlayStyle), TaskCompletionSource<ShippedAttempt>> Planned = new();

    /// <summary>
    /// Every attempt the harness's tests read: the reasonable player on each of
    /// <see cref="DifficultyTests.Seeds"/>, the crouched one on the first, the idle one on the first two.
    /// </summary>
    static IEnumerable<(int LevelNo, int Seed, AutoPlayStyle Style)> Plan()
    {
        var seeds = DifficultyTests.Seeds;
        var levels = Enumerable.Range(1, ShippedLevels.List.Count).ToList();
        // The long attempts first, so no worker is left with one when the rest are done.
        foreach (var level in levels) foreach (var seed in seeds) yield return (level, seed, AutoPlayStyle.Reasonable);
        foreach (var level in levels) yield return (level, seeds[0], AutoPlayStyle.Crouched);
        foreach (var level in levels) foreach (var seed in seeds.Take(2)) yield return (level, seed, AutoPlayStyle.Idle);
    }

    /// <summary>Starts playing the whole plan, unless it is under way already; returns at once.</summary>
    public static void Start()
    {
        Queue<(int, int, AutoPlayStyle)> queue;
        lock (Planned)
        {
            if (Planned.Count > 0) return;
            queue = new Queue<(int, int, AutoPlayStyle)>(Plan());
            foreach (var key in queue) Planned[key] = new TaskCompletionSource<ShippedAttempt>(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        // A few: the other test processes run beside these, and each worker's start (the runtime,
        // the first compiles, the clips) costs about as much as four attempts.
        var workers = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        var loops = Enumerable.Range(0, Math.Min(workers, queue.Count)).Select(_ => Task.Run(() => Work(queue))).ToArray();
        // Whatever no worker could play fails its test rather than leave it waiting.
        Task.WhenAll(loops).ContinueWith(done =>
        {
            var why = done.Exception?.GetBaseException().Message ?? "every worker ended";
            foreach (var pending in Planned.Values) pending.TrySetException(new InvalidOperationException($"no attempt worker was left to play this attempt: {why}"));
        }, TaskScheduler.Default);
    }

    /// <summary>The attempt as a worker played it (the plan is started if it was not), waiting for it if need be; null when it is not in the plan.</summary>
    public static ShippedAttempt? Get(int levelNo, int seed, AutoPlayStyle style)
    {
        Start();
        TaskCompletionSource<ShippedAttempt>? pending;
        lock (Planned) Planned.TryGetValue((levelNo, seed, style), out pending);
        return pending?.Task.GetAwaiter().GetResult();
    }

    /// <summary>One worker process: sends it attempts from the queue one at a time until the queue is empty.</summary>
    static void Work(Queue<(int LevelNo, int Seed, AutoPlayStyle Style)> queue)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(AttemptWorkers).Assembly.Location);
        start.ArgumentList.Add(ServeArgument);
        using var worker = Process.Start(start)!;
        var errors = new StringBuilder();
        worker.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        worker.BeginErrorReadLine();
        try
        {
            while (true)
            {
                (int, int, AutoPlayStyle) key;
                lock (queue)
                {
                    if (!queue.TryDequeue(out key)) break;
                }
                var (levelNo, seed, style) = key;
                worker.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levelNo} {seed} {style}"));
                worker.StandardInput.Flush();
                var answer = ReadAnswer(worker.StandardOutput);
                var pending = Planned[key];
                if (answer is null)
                {
                    lock (errors) pending.TrySetException(new InvalidOperationException($"the worker playing level {levelNo} seed {seed} {style} ended:\n{errors}"));
                    return;
                }
                if (answer.StartsWith(Failed, StringComparison.Ordinal))
                    pending.TrySetException(new InvalidOperationException($"level {levelNo} seed {seed} {style}: {JsonSerializer.Deserialize<string>(answer[Failed.Length..])}"));
                else
                    pending.TrySetResult(JsonSerializer.Deserialize<ShippedAttempt>(answer[Played.Length..], Json)!);
            }
        }
        finally
        {
            worker.StandardInput.Close();
            if (!worker.WaitForExit(TimeSpan.FromSeconds(30))) worker.Kill();
        }
    }

    /// <summary>The worker's answer line; whatever else it prints is not ours to read.</summary>
    static string? ReadAnswer(StreamReader output)
    {
        while (output.ReadLine() is { } line)
            if (line.StartsWith(Played, StringComparison.Ordinal) || line.StartsWith(Failed, StringComparison.Ordinal)) return line;
        return null;
    }

    /// <summary>
    /// The worker's side: the start a game test gets (the game's and this assembly's types
    /// registered, the log kept off the console), then each attempt asked for on the input is
    /// played here and answered on one line of the output.
    /// </summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        GameTypes.Register();
        ComponentRegistry.RegisterAssembly(typeof(AttemptWorkers).Assembly);
        Log.ToConsole = false;
        while (input.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            string answer;
            try
            {
                var attempt = ShippedAttempts.Play(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), Enum.Parse<AutoPlayStyle>(parts[2]));
                answer = Played + JsonSerializer.Serialize(attempt, Json);
            }
#pragma warning disable CA1031 // whatever the attempt threw is its test's failure, reported there
            catch (Exception e)
#pragma warning restore CA1031
            {
                answer = Failed + JsonSerializer.Serialize(e.ToString());
            }
            finally
            {
                TestHosts.FreeAll();
            }
            output.WriteLine(answer);
            output.Flush();
        }
        return 0;
    }
}
