/*
 * Sets and reads matrix cells by row and column and vector parts by number, then steps just
 * outside the range to see which exception comes back.
 */
namespace Engine.Tests.Core;

/// <summary>Vectors and matrices read and written by index: every part in range, and a clear argument error out of it.</summary>
public class IndexerTests
{
    [Fact]
    public void Every_matrix_element_is_reached_by_its_row_and_column()
    {
        var m = new Matrix4x4();
        // Cell values are r * 10 + c, so row 1, column 2 holds 12. Comparing that with the named
        // field m12 pins the order of the two indices: swapped, it would hold 21.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) m[r, c] = r * 10 + c;
        Assert.Equal(12, m.m12);
        Assert.Equal(30, m[3, 0]);
    }

    /// <summary>
    /// Each pair would pass a check of the flat index alone: row * 4 + column gives 5 and 3 for the
    /// first two, row + column * 4 gives 4 and 11 for the others. Row and column therefore need
    /// separate checks, and ParamName tells which one failed.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "column")]
    [InlineData(1, -1, "column")]
    [InlineData(4, 0, "row")]
    [InlineData(-1, 3, "row")]
    public void A_matrix_index_out_of_range_is_refused_even_when_row_and_column_make_a_valid_sum(int row, int column, string part)
    {
        var m = Matrix4x4.identity;
        Assert.Equal(part, Assert.Throws<ArgumentOutOfRangeException>(() => m[row, column]).ParamName);
        Assert.Equal(part, Assert.Throws<ArgumentOutOfRangeException>(() => m[row, column] = 1).ParamName);
    }

    [Fact]
    public void A_vector_index_out_of_range_is_an_argument_error()
    {
        var v2 = new Vector2(1, 2);
        var v3 = new Vector3(1, 2, 3);
        var v4 = new Vector4(1, 2, 3, 4);
        Assert.Equal((2f, 3f, 4f), (v2[1], v3[2], v4[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => v2[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => v3[-1] = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => v4[4]);
    }
}
