/*
 * Builds a one-time table of scene references for the multiplayer race display. The constructor
 * takes the manager's race canvas and resolves nine children through Below, which leaves a field
 * null when its name is not found. Nothing here refreshes the fields later, so an instance made
 * before the canvas exists stays empty.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race display's children, looked up once by name under the race canvas.</summary>
public class MP_GameCanvasData
{
    public SceneObject? obj_GameCanvas_Image_Pos, obj_GameCanvas_Image_Time, obj_GameCanvas_Image_Score, obj_GameCanvas_AI_MapObj;
    public SceneObject? obj_GameCanvas_Image_Coin, obj_GameCanvas_Image_ObjHead, obj_GameCanvas_BB_MapObj, obj_GameCanvas_playerlist;
    public SceneObject? obj_GameCanvas_Image_Rank;

    public MP_GameCanvasData()
    {
        var canvas = PMH_GameView.pMultiplayerManager?.MP_Game_canvas;
        // With no manager or canvas yet, the fields stay null and no warning is logged.
        if (canvas == null) return;
        obj_GameCanvas_Image_Pos = Below(canvas, "Image_Position");
        obj_GameCanvas_Image_Time = Below(canvas, "Image_Time");
        obj_GameCanvas_Image_Score = Below(canvas, "Image_Score");
        obj_GameCanvas_AI_MapObj = Below(canvas, "AI_MapObj");
        obj_GameCanvas_Image_Coin = Below(canvas, "Image_Coin");
        obj_GameCanvas_Image_ObjHead = Below(canvas, "Image_ObjHead");
        obj_GameCanvas_BB_MapObj = Below(canvas, "BB_MapObj");
        obj_GameCanvas_playerlist = Below(canvas, "playerlist");
        obj_GameCanvas_Image_Rank = Below(canvas, "Image_Rank");
    }

    static SceneObject? Below(SceneObject root, string name)
    {
        var found = Search(root, name);
        if (found == null) Log.Warning($"MP_GameCanvasData: the race canvas has no \"{name}\"");
        return found;
    }

    /// <summary>The first object of that name below root (inactive ones too), depth first.</summary>
    static SceneObject? Search(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            // A child is tested before its descendants, and its whole subtree before its next
            // sibling, so the first match wins when names repeat.
            if (child.Object.Name == name) return child.Object;
            var deeper = Search(child.Object, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
