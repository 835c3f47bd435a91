/*
 * Runs a real nginx as a child process for tests. The constructor writes a complete configuration
 * into a temporary folder, starts the binary and returns only once the port accepts connections,
 * so a test can send requests straight away. Requests reads back the access log that nginx keeps
 * in the same folder. Dispose ends the process and then removes the folder with the configuration
 * and logs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Reliability.Tests.Support;

/// <summary>nginx serving a remote folder on a free loopback port, with the repository's example configuration
/// (docs/nginx-remote.conf) and everything else of its own in a temporary folder.</summary>
public sealed class Nginx : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("nginx").FullName;
    readonly Process process;

    public Nginx(string remote)
    {
        var binary = new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException("nginx is not installed; scripts/setup.sh installs the Debian package nginx");
        // The port has to be known before the configuration is written, because the listen line is
        // built from it.
        Port = FreePort();
        var site = Path.Combine(DemoGame.RepoRoot, "docs", "nginx-remote.conf");
        // With two dollar signs only double braces are filled in, so nginx's own single braces
        // stay literal. Turning off the daemon and the master process keeps nginx in the one
        // process started below, which is the one HasExited watches and Kill ends.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            error_log {{folder}}/error.log warn;
            pid {{folder}}/nginx.pid;
            events { worker_connections 64; }
            http {
                access_log {{folder}}/access.log;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{remote}};
                    include {{site}};
                }
            }
            """);
        var psi = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-e", Path.Combine(folder, "error.log"), "-p", folder, "-c", Path.Combine(folder, "nginx.conf") })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Answers())
        {
            // An nginx that rejects its configuration exits at once, so this fails without waiting
            // out the ten seconds.
            if (process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException("nginx did not start: " + process.StandardError.ReadToEnd() + ErrorLog);
            Thread.Sleep(20);
        }
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    string ErrorLog => File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";

    /// <summary>The request lines served so far ("GET /assets/... HTTP/1.1").</summary>
    public string[] Requests()
    {
        var log = Path.Combine(folder, "access.log");
        if (!File.Exists(log)) return [];
        // Sharing for read and write lets the log be opened while nginx still holds it open for
        // writing.
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The request is the first quoted field of a log line, so splitting at the quotes puts it
        // at index 1; a line without quotes is kept whole.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('"') is { Length: > 1 } parts ? parts[1] : l).ToArray();
    }

    bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static int FreePort()
    {
        // Port 0 lets the system pick a free port; stopping the listener releases it for nginx to
        // bind.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
        Directory.Delete(folder, true);
    }
}
