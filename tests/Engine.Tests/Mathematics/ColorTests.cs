/*
 * Pins the float colour and its byte counterpart: conversion both ways, interpolation and
 * per-channel arithmetic. Float colours may leave the 0 to 1 range, and the range is enforced when
 * converting to bytes. Alpha follows the same rules as the other channels.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Channels are clamped to 0 to 1, scaled by 255 and rounded; NaN ends up as 0. Using one value
    /// for all four channels holds alpha to the same rule.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]    // 127.5, a half: to even
    [InlineData(0.2f, 51)]
    [InlineData(0.998f, 254)]  // 254.49
    [InlineData(0.999f, 255)]  // 254.75
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void Color32_from_Color_clamps_and_rounds(float channel, byte expected)
    {
        Color32 converted = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), converted);
    }

    [Fact]
    public void Every_byte_survives_a_round_trip_through_Color()
    {
        for (int value = 0; value <= 255; value++)
        {
            // Red and green run in opposite directions and are never equal, so a swap of those two
            // would be noticed.
            var original = new Color32((byte)value, (byte)(255 - value), (byte)value, 255);
            Color widened = original;
            Assert.Equal(original, (Color32)widened);
        }
    }

    [Fact]
    public void Color32_Lerp_rounds_and_clamps()
    {
        var from = new Color32(0, 10, 200, 255);
        var to = new Color32(255, 20, 100, 0);
        // The halves 127.5 in red and alpha both become 128, whether the channel rises or falls.
        // Factors outside 0 to 1 return an end exactly.
        Assert.Equal(new Color32(128, 15, 150, 128), Color32.Lerp(from, to, 0.5f));
        Assert.Equal(to, Color32.Lerp(from, to, 3f));
        Assert.Equal(from, Color32.Lerp(from, to, -1f));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(Color.gray, Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        // Alpha stays 1 because both ends have alpha 1, while the other channels run past white to
        // 2.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Lerp(Color.clear, Color.red, 0.5f));
    }

    [Fact]
    public void Arithmetic_is_per_channel()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // Sums above 1 and differences below 0 are kept, not clamped. White has alpha 1, so alpha
        // changes too: 0.8 becomes 1.8.
        Near.Equal(new Color(1.2f, 1.4f, 1.6f, 1.8f), c + Color.white);
        Near.Equal(new Color(0.4f, 0.8f, 1.2f, 1.6f), c * 2f);
        Near.Equal(c * 2f, 2f * c);
        Near.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c / 2f);
        Near.Equal(new Color(0.2f, 0f, 0f, 0.8f), c * Color.red);
        Near.Equal(new Color(-0.8f, -0.6f, -0.4f, -0.2f), c - Color.white);
    }

    [Fact]
    public void Converts_to_and_from_Vector4_and_defaults_to_opaque()
    {
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Color back = v;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), back);
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).a);
        Assert.Equal(Color.gray, Color.grey);
    }

    [Fact]
    public void Channels_can_be_set_on_a_copy()
    {
        var c = Color.white;
        // Writes to the local only; Color.white must still read as opaque afterwards.
        c.a = 0.25f;
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), c);
        Assert.Equal(1f, Color.white.a);
    }
}
