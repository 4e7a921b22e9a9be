using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Cells;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using static Tessaroo.Design.Widgets;

namespace Tessaroo.Design;

/// <summary>The templates the pools copy: cell visuals, the cell, the piece and the preview.</summary>
public sealed class Templates
{
    public Templates()
    {
        Squares = new Template[7];
        for (var i = 0; i < 7; i++)
        {
            var sprite = "cell" + i;
            Squares[i] = Visual("square" + i, sprite);
        }
        Bomb = Visual("bomb", Sprites.Bomb);
        Block = new Template("block", BuildBlock);
        Square = new Template("square", BuildPiece);
        Shadow = new Template("shadow", BuildShadow);
    }

    public Template[] Squares { get; }
    public Template Bomb { get; }
    public Template Block { get; }
    public Template Square { get; }
    public Template Shadow { get; }

    private static Template Visual(string name, string sprite) =>
        new(name, s => Picture(s, name, null, 0, 0, sprite, Layout.CellSize, Layout.CellSize).GameObject);

    private GameObject BuildBlock(Scene s)
    {
        var go = s.CreateObject("block");
        var cell = go.AddComponent<BlockCtr>();
        cell.square0 = Squares[0];
        cell.square1 = Squares[1];
        cell.square2 = Squares[2];
        cell.square3 = Squares[3];
        cell.square4 = Squares[4];
        cell.square5 = Squares[5];
        cell.square6 = Squares[6];
        cell.bomb = Bomb;
        cell.bombAudioClip = SoundBank.Bomb;

        // Behind the square: the glow that marks a cell of a line about to clear.
        var glow = Picture(s, "glow", go, 0, 0, Sprites.ClearGlow, 104, 104).GameObject;
        glow.SetActive(false);
        cell.clearGlow = glow;

        var bombGo = Obj(s, "bombGO", go, 0, 0);
        Picture(s, "ring", bombGo, 0, 0, Sprites.BlastRing, 120, 120);
        Picture(s, "sparks", bombGo, 0, 0, Sprites.Spark, 120, 120);
        Picture(s, "fire", bombGo, 0, 0, Sprites.Blast0, 150, 150);
        bombGo.AddComponent<Animator>().Clip = Effects.Explosion;
        bombGo.AddComponent<animaCtr>().blockCtr = cell;
        bombGo.SetActive(false);
        cell.bombGO = bombGo;

        var smoke = Obj(s, "smokeGo", go, 0, 0);
        Picture(s, "puff", smoke, 0, 0, Sprites.Smoke, 120, 120);
        smoke.AddComponent<Animator>().Clip = Effects.Smoke;
        smoke.AddComponent<animaCtr>().blockCtr = cell;
        smoke.SetActive(false);
        cell.smokeGo = smoke;
        return go;
    }

    private GameObject BuildPiece(Scene s)
    {
        var go = s.CreateObject("square");
        Group(go);
        go.AddComponent<HitArea>();
        var piece = go.AddComponent<SquareCtr>();
        // Generous, yet a slot's width apart: most of a 360-wide slot, never a neighbour's.
        piece.touchSize = new Vector2(Layout.TraySlot - 24, 312);
        piece.block = Block;
        piece.clip = SoundBank.PickUp;
        return go;
    }

    private GameObject BuildShadow(Scene s)
    {
        var go = s.CreateObject("shadow");
        go.MakeRoomForChildren(ShapeCatalogue.LargestBox);
        Group(go, 0);
        go.AddComponent<ShadowCtr>().block = Block;
        return go;
    }
}
