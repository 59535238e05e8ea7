/*
 * Has nginx test the site configuration from deploy/ without serving anything. The test builds a
 * throwaway folder with a self-signed certificate, its key, the site with its certificate paths
 * pointed there, and a minimal nginx.conf that includes the site, then runs nginx -t on it and
 * judges by the exit code.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Halka.Server.Tests.Deploy;

/// <summary>The nginx configuration of deploy/ as nginx itself reads it, on machines that have nginx.</summary>
public class NginxConfigTests
{
    [Fact]
    public async Task The_proxy_configuration_is_accepted_by_nginx()
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        // Without nginx at either path the test returns early and counts as passed.
        if (nginx == null)
            return;
        var folder = Directory.CreateTempSubdirectory("halka-nginx-").FullName;
        // A certificate of the test's own in place of the one Let's Encrypt gives, and a port nobody needs.
        using var key = RSA.Create(2048);
        using var certificate = new CertificateRequest("CN=halka.example.org", key, HashAlgorithmName.SHA256,
            RSASignaturePadding.Pkcs1).CreateSelfSigned(DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllText(Path.Combine(folder, "cert.pem"), certificate.ExportCertificatePem());
        File.WriteAllText(Path.Combine(folder, "key.pem"), key.ExportPkcs8PrivateKeyPem());
        // nginx -t loads the certificate and key the site names, so both paths must lead to files
        // that exist and match each other.
        var site = File.ReadAllText(Path.Combine(SystemdUnitTests.RepositoryRoot(), "deploy", "nginx-halka.conf"))
            .Replace("/etc/letsencrypt/live/halka.example.org/fullchain.pem", Path.Combine(folder, "cert.pem"))
            .Replace("/etc/letsencrypt/live/halka.example.org/privkey.pem", Path.Combine(folder, "key.pem"));
        File.WriteAllText(Path.Combine(folder, "halka.conf"), site);
        // As a distribution's nginx.conf includes a site: inside http.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"),
            $"pid {folder}/nginx.pid;\nerror_log {folder}/error.log;\nevents {{}}\nhttp {{\n    include {folder}/halka.conf;\n}}\n");
        var info = new ProcessStartInfo(nginx) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The folder is also the prefix (-p), so relative paths in the configuration resolve
        // inside it and not in the system's nginx folders.
        foreach (var arg in new[] { "-t", "-c", Path.Combine(folder, "nginx.conf"), "-p", folder })
            info.ArgumentList.Add(arg);
        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = await run.StandardError.ReadToEndAsync();
        await run.WaitForExitAsync();

        // Only the exit code decides, since nginx -t writes to standard error on success too.
        Assert.True(run.ExitCode == 0, $"nginx -t ended with {run.ExitCode}: {errors}{await output}");
        Directory.Delete(folder, recursive: true);
    }
}
