/*
 * Runs Prometheus's promtool over the example configuration and alert rules in deploy/ and fails
 * when the tool objects to either. The one test lays a copy of the rules beside the unit-test
 * cases held in AlertCases, in a temporary folder, then hands promtool two jobs through
 * AssertCleanAsync: a check of the configuration, and a run of the rules over made-up series. What
 * should fire is written in the cases themselves, so on the C# side an exit code of 0 is the whole
 * verdict.
 */
using System.Diagnostics;

namespace Halka.Server.Tests.Deploy;

/// <summary>
/// The Prometheus example and its alerts as Prometheus's own promtool reads them: the configuration checks clean, and
/// each alert fires for the instance in trouble and not for the healthy one, over series shaped like the server's.
/// </summary>
public class AlertTests
{
    private const string Promtool = "/usr/bin/promtool";

    /// <summary>
    /// Promtool compares the full list of alerts firing at eval_time, so an instance left out of
    /// exp_alerts is asserted to be quiet. In a series, '1 1 0x20' is two ones and then 21 zeros:
    /// sick turns unready at 30 s and has been so for 90 s at the 2m check. The gone instance has
    /// no halka_ready series at all, only up at 0, and must still be reported. The latency alert is
    /// expected without a job label, unlike the others. In the queue case 3000 of 4096 must fire,
    /// while 2048 of 4096, exactly half, must not.
    /// </summary>
    private const string AlertCases = """
        rule_files:
          - halka-alerts.yml
        evaluation_interval: 15s
        tests:
          - interval: 15s
            input_series:
              - series: 'halka_ready{instance="sick", job="halka"}'
                values: '1 1 0x20'
              - series: 'halka_ready{instance="well", job="halka"}'
                values: '1x22'
              - series: 'up{instance="sick", job="halka"}'
                values: '1x22'
              - series: 'up{instance="well", job="halka"}'
                values: '1x22'
              - series: 'up{instance="gone", job="halka"}'
                values: '0x22'
            alert_rule_test:
              - eval_time: 2m
                alertname: HalkaNotReady
                exp_alerts:
                  - exp_labels: {severity: page, instance: sick, job: halka}
                    exp_annotations:
                      summary: "sick is not ready: see /healthz/ready on it and its server.log"
                  - exp_labels: {severity: page, instance: gone, job: halka}
                    exp_annotations:
                      summary: "gone is not ready: see /healthz/ready on it and its server.log"
          - interval: 15s
            input_series:
              # 100 answers each 15 s: the slow instance's all between 50 and 100 ms, the quick one's under 1 ms.
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="slow", job="halka", le="1"}'
                values: '0x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="slow", job="halka", le="50"}'
                values: '0x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="slow", job="halka", le="100"}'
                values: '0+100x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="slow", job="halka", le="+Inf"}'
                values: '0+100x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="quick", job="halka", le="1"}'
                values: '0+100x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="quick", job="halka", le="50"}'
                values: '0+100x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="quick", job="halka", le="100"}'
                values: '0+100x40'
              - series: 'halka_duel_answer_latency_milliseconds_bucket{instance="quick", job="halka", le="+Inf"}'
                values: '0+100x40'
            alert_rule_test:
              - eval_time: 10m
                alertname: HalkaAnswerLatencyHigh
                exp_alerts:
                  - exp_labels: {severity: warn, instance: slow}
                    exp_annotations:
                      summary: "slow: the p99 from answer to result is over 50 ms"
          - interval: 15s
            input_series:
              - series: 'halka_accounts_write_queue{instance="busy", job="halka"}'
                values: '3000x10'
              - series: 'halka_accounts_write_queue_limit{instance="busy", job="halka"}'
                values: '4096x10'
              - series: 'halka_accounts_write_queue{instance="idle", job="halka"}'
                values: '2048x10'
              - series: 'halka_accounts_write_queue_limit{instance="idle", job="halka"}'
                values: '4096x10'
            alert_rule_test:
              - eval_time: 2m
                alertname: HalkaAccountWritesBackingUp
                exp_alerts:
                  - exp_labels: {severity: warn, instance: busy, job: halka}
                    exp_annotations:
                      summary: "busy: the account writer's queue is over half full"
        """;

    [Fact]
    public async Task The_Prometheus_example_checks_clean_and_each_alert_fires_for_the_instance_in_trouble_alone()
    {
        // A missing promtool fails the test with a hint instead of passing quietly, so the rules
        // cannot go unchecked unnoticed.
        Assert.True(File.Exists(Promtool),
            "this test needs Prometheus's promtool: install Debian's prometheus (tools/install-test-deps does)");
        var deploy = Path.Combine(SystemdUnitTests.RepositoryRoot(), "deploy");
        var folder = Directory.CreateTempSubdirectory("halka-alerts-").FullName;
        // The cases name halka-alerts.yml by a relative path, which promtool resolves against the
        // folder of the cases file, so the two must lie side by side.
        File.Copy(Path.Combine(deploy, "halka-alerts.yml"), Path.Combine(folder, "halka-alerts.yml"));
        var cases = Path.Combine(folder, "cases.yml");
        await File.WriteAllTextAsync(cases, AlertCases);

        // Checked where it lies in deploy/, so that relative paths in the configuration resolve as
        // they do in the repository.
        await AssertCleanAsync("check", "config", Path.Combine(deploy, "prometheus-halka.yml"));
        await AssertCleanAsync("test", "rules", cases);
        // Reached only when both runs pass; after a failure the folder stays, with the cases as
        // promtool read them.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Runs promtool with the given arguments and fails the calling test unless it exits with 0,
    /// quoting both output streams in the message.
    /// </summary>
    private static async Task AssertCleanAsync(params string[] args)
    {
        var info = new ProcessStartInfo(Promtool) { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a path with a space in it needs no
        // quoting.
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var run = Process.Start(info)!;
        // Reading of standard output starts before standard error is awaited, so both pipes drain
        // together. Read one after the other, a full pipe could block promtool while the test
        // waits on the other one.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = await run.StandardError.ReadToEndAsync();
        await run.WaitForExitAsync();
        Assert.True(run.ExitCode == 0, $"promtool {string.Join(' ', args)} ended with {run.ExitCode}: {errors}{await output}");
    }
}
