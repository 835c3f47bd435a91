/*
 * Checks two faults that spoil the body of a resource server's answer: one holds it back partway,
 * the other replaces a signature. Each test has its own server on a temporary folder, adds a fault
 * through FaultRule.Parse and then requests a file. The stall is watched over a raw socket, the
 * signature over HttpClient.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Content.Build;
using Content.Serve;
using Host.Resources;

namespace Content.Tests;

/// <summary>Faults of the resource server beyond statuses, delays, cuts and corruption.</summary>
public class NewFaultTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("stall").FullName;
    readonly ResourceServer server;

    public NewFaultTests()
    {
        File.WriteAllBytes(Path.Combine(dir, "root_1.ab"), new byte[5000]);
        server = new ResourceServer(dir);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_stalled_body_sends_its_first_bytes_and_then_nothing_with_the_connection_open()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Stall, "root_*.ab=8"));
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /root_1.ab HTTP/1.1\r\nHost: x\r\n\r\n"));
        var received = new MemoryStream();
        var buffer = new byte[8192];
        // One limit covers the whole read loop, so cancellation after a second is the passing
        // outcome; a read of 0 would mean that the connection was closed and fails the test.
        using var quiet = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, quiet.Token)) > 0) received.Write(buffer, 0, n);
            Assert.Fail("the server closed the connection");
        }
        catch (OperationCanceledException) { }
        var text = Encoding.ASCII.GetString(received.ToArray());
        Assert.Contains("Content-Length: 5000\r\n", text);
        // The 4 is the length of the blank-line separator, so what is counted is the body alone: 8
        // bytes of the 5000 announced.
        Assert.Equal(8, text.Length - text.IndexOf("\r\n\r\n", StringComparison.Ordinal) - 4);
    }

    [Fact]
    public async Task A_foreign_signature_is_well_formed_and_made_by_another_key()
    {
        var data = Encoding.ASCII.GetBytes("a catalogue");
        File.WriteAllBytes(Path.Combine(dir, "c_2.ab"), data);
        using var signer = Signer.LoadOrCreate(Path.Combine(dir, "keys", "k.pem"));
        var line = CatalogueSignature.CatalogueLine(2);
        File.WriteAllBytes(Path.Combine(dir, "c_2.ab.sig"), signer.SignatureFile(line, data));
        server.AddFault(FaultRule.Parse(FaultRule.Kind.ForeignSignature, "*.sig"));
        using var http = new HttpClient();
        var served = await http.GetByteArrayAsync(server.BaseUrl + "c_2.ab.sig");
        // The genuine line, so that only the key can tell the signature apart.
        Assert.Equal(line + "\n", Encoding.ASCII.GetString(served, 0, line.Length + 1));
        // The signature starts after the line and its newline; 0x30 is the DER tag of a sequence,
        // so the forgery at least has the right outer form.
        Assert.Equal(0x30, served[line.Length + 1]);
        using var key = ECDsa.Create();
        key.ImportFromPem(signer.PublicKeyPem);
        Assert.False(key.VerifyData(CatalogueSignature.SignedBytes(line, data), served[(line.Length + 1)..], HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        // The file on disk keeps the genuine signature. Verifying it with the same key and bytes
        // shows that the failure above comes from the signature served and not from a wrong call.
        var real = File.ReadAllBytes(Path.Combine(dir, "c_2.ab.sig"))[(line.Length + 1)..];
        Assert.True(key.VerifyData(CatalogueSignature.SignedBytes(line, data), real, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
    }
}
