using System.Globalization;
using System.Text;

namespace PointFileGenerator;

/// <summary>
/// Writes the seven hunting grounds' navigation meshes and point files from simple layouts. Ground g is a flat
/// rectangle of (8 + g) by (6 + g) square cells of 4 m, its corner at (200 g, 0, 0). Its points lie on a 2 m grid at
/// the centres of half-cells. A point's rank grows from 0 to 5 across the ground in x; its bucket is one of 4 bands in
/// x times 2 halves in z; the points of the last cell in the far corner are never walkable (a pond); the point nearest
/// to the ground's centre is its safe point; every point carries the generated flag. The output is the same on every run.
/// Usage: PointFileGenerator [content folder] (default: the "content" folder above the working directory).
/// </summary>
static class Program
{
    const float Cell = 4f;
    const float Spacing = 2f;
    const float GroundGap = 200f;
    const int Grounds = 7;
    const int NeverWalkable = 15;
    const int SafeFlag = 256;
    const int GeneratedFlag = 512;

    static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        string points = Path.Combine(content, "Assets", "_Project_Assets", "Json", "1", "HuntGroundPoints");
        string meshes = Path.Combine(content, "Resources", "Navigation");
        Directory.CreateDirectory(points);
        Directory.CreateDirectory(meshes);
        for (int g = 0; g < Grounds; g++)
        {
            var ground = new Ground(g);
            File.WriteAllText(Path.Combine(meshes, $"HuntGround{g}.json"), ground.MeshJson());
            File.WriteAllText(Path.Combine(points, $"HuntGround{g}UniformedPoints.json"), ground.PointsJson());
        }

        Console.WriteLine($"Wrote {Grounds} meshes to {meshes} and {Grounds} point files to {points}.");
        return 0;
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return c;
        }

        throw new DirectoryNotFoundException("No content folder found above the working directory; pass it as the argument.");
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    sealed class Ground(int g)
    {
        readonly int cols = 8 + g;
        readonly int rows = 6 + g;
        readonly float ox = g * GroundGap;

        public string MeshJson()
        {
            var sb = new StringBuilder();
            sb.Append("{\n  \"name\": \"HuntGround").Append(g).Append("\",\n  \"polygons\": [\n");
            for (int j = 0; j < rows; j++)
            {
                for (int i = 0; i < cols; i++)
                {
                    float x0 = ox + i * Cell, x1 = x0 + Cell, z0 = j * Cell, z1 = z0 + Cell;
                    // Counter-clockwise seen from above in the left-handed, y-up world.
                    sb.Append("    {\"area\": 0, \"vertices\": [[").Append(F(x0)).Append(", 0, ").Append(F(z0)).Append("], [")
                      .Append(F(x0)).Append(", 0, ").Append(F(z1)).Append("], [").Append(F(x1)).Append(", 0, ").Append(F(z1)).Append("], [")
                      .Append(F(x1)).Append(", 0, ").Append(F(z0)).Append("]]}");
                    sb.Append(i == cols - 1 && j == rows - 1 ? "\n" : ",\n");
                }
            }

            return sb.Append("  ]\n}\n").ToString();
        }

        public string PointsJson()
        {
            int nx = (int)(cols * Cell / Spacing), nz = (int)(rows * Cell / Spacing);
            float cx = ox + cols * Cell / 2f, cz = rows * Cell / 2f;
            int safe = -1;
            float best = float.MaxValue;
            for (int j = 0, k = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++, k++)
                {
                    float dx = X(i) - cx, dz = Z(j) - cz;
                    float d = dx * dx + dz * dz;
                    if (d < best)
                    {
                        best = d;
                        safe = k;
                    }
                }
            }

            var sb = new StringBuilder("{\"points\":[");
            for (int j = 0, k = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++, k++)
                {
                    bool pond = i >= nx - 2 && j >= nz - 2;
                    int rank = pond ? NeverWalkable : i * 6 / nx;
                    int bucket = i * 4 / nx + 4 * (j * 2 / nz);
                    int w = rank | (bucket << 4) | GeneratedFlag | (k == safe ? SafeFlag : 0);
                    if (k > 0) sb.Append(',');
                    sb.Append("{\"x\":").Append(F(X(i))).Append(",\"y\":0.0,\"z\":").Append(F(Z(j))).Append(",\"w\":").Append(w).Append(".0}");
                }
            }

            return sb.Append("]}").ToString();
        }

        float X(int i) => ox + Spacing / 2f + i * Spacing;

        static float Z(int j) => Spacing / 2f + j * Spacing;
    }
}
