/*
 * Runs a timed puzzle in which dots of one colour are joined by dragging across a grid. Awake
 * picks the mission and level from the saved progress, and OnEnable then fills the labels and
 * builds the board, so it relies on Awake having run first. Update lowers the countdown, then
 * passes presses and drags through RayCast to the two GridCellClick methods, which extend
 * currentLine and claim cells. Release ends a drag, and a joined pair leads to CheckLevelComplete,
 * which advances the progress and asks for the next scene. Cells and lines refer to one another by
 * index into gridCells and gridLines, and isRunning stops Update while no level is playable.
 */
using System.Numerics;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace GameDrawLine;

/// <summary>
/// The board: builds the level's grid, dots and lines, turns presses and drags into paths through neighbouring
/// cells, counts the level down from 20 s and moves on to the next level when every pair is joined.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string GridCellTag = "GridCell";
    public const string GridLineTag = "GridLine";
    public const string CellContentTag = "GridCellContent";
    public const string BuildFailedMessage = "Make sure you have selected a level, and there are no empty references in GameManager component";

    /// <summary>
    /// RayCast acts on Began and Moved; when the button goes up, Update calls Release directly,
    /// since a drag must end wherever the pointer is.
    /// </summary>
    public enum ClickType { Began = 0, Moved = 1, Ended = 2 }

    public Camera? PlayerCamera;
    public GameObject? gridCellTemplate;
    public float gridCellTopBackgroundAlpha = 0.5f;
    public float gridCellZPosition;
    public GameObject? gridLineTemplate;
    public float gridLineZPosition = -2f;
    public float gridLineWidthFactor = 0.5f;
    public GameObject? cellContentTemplate;
    public float cellContentScaleFactor = 0.7f;
    public float cellContentZPosition = -5f;
    public GameObject? draggingElementTemplate;
    public float draggingElementAlpha = 0.47f;
    public float draggingElementZPosition;
    public float draggingElementScaleFactor = 1f;
    public GameObject? grid;
    public Transform? gridContentsTransform, gridTopPivotTransform, gridBottomPivotTransform, gridLinesTransfrom;

    /// <summary>
    /// Row by row: slot = column + row * numberOfColumns. Dots, paths and target indices all use
    /// this numbering.
    /// </summary>
    public static GridCell?[]? gridCells;
    /// <summary>
    /// Slot k holds the line of pair k, the same k that the pair's cells carry in gridLineIndex.
    /// </summary>
    public static Line?[]? gridLines;
    public static int numberOfRows;
    public static int numberOfColumns;
    public static Level? currentLevel;

    public AudioClip? waterBubbleSFX, levelLockedSFX, connectedSFX;
    public Line? currentLine;
    /// <summary>
    /// The cell under the pointer, and the last cell the current line accepted; a move is judged
    /// from the second to the first.
    /// </summary>
    public GridCell? currentGridCell, previousGridCell;
    public Vector2 gridSize;
    public bool drawDraggingElement, clickMoving, isRunning;
    public GameObject? draggingElement;
    public SpriteRenderer? draggingElementSpriteRenderer;
    public Timer2? timer;
    public AudioSource? effectsAudioSource;
    public GameObject? obj_value;
    public UILabel? cup1, cup1_over, cup2_best, cup2_over, coin, coin_over, currentlevel;
    public int wantlevel_id;
    /// <summary>
    /// Indexed by pair, so it needs at least as many entries as the level has pairs; SettingUpPairs
    /// refuses the level otherwise.
    /// </summary>
    public Color[] color_cell = [];
    public GameObject? over_obj;
    /// <summary>
    /// Full length of the bar; current_time is what counts down. With 15 of 20 left the bar shows
    /// 0.75.
    /// </summary>
    public float time_count = 20f;
    public float current_time = 20f;
    public UIProgressBar? progress;
    /// <summary>
    /// Latch for the game-over step: cleared when time runs out, after which EheckGameOver returns
    /// at once.
    /// </summary>
    public bool is_rune = true;
    public float time_add;

    static GameManager() => ProcessStatics.Register(static () =>
    {
        gridCells = null;
        gridLines = null;
        numberOfRows = numberOfColumns = 0;
        currentLevel = null;
    });

    protected override void Awake() => InitData();

    /// <summary>
    /// Resolves the mission from the zero-based Current_Big_Level, so 0 looks for the child
    /// "Mission-1". A missing mission does not throw here; it leaves a level count of 0, and
    /// OnEnable reports the failure.
    /// </summary>
    public void InitData()
    {
        var missionObject = obj_value?.Transform.Find("Mission-" + Num(GameDrawLineData.Current_Big_Level + 1));
        Mission.wantedMission = missionObject?.GameObject.GetComponent<Mission>();
        GameDrawLineData.Current_Big_Level_Count = Mission.wantedMission?.Levels?.Count ?? 0;
        wantlevel_id = GameDrawLineData.Wantlevel_id;
        timer ??= GameObject.Find("Time")?.GetComponent<Timer2>();
        // Effects use the second source on the object; with fewer than two the field stays unset
        // and PlaySound does nothing.
        if (effectsAudioSource == null && GameObject.Find("AudioSources")?.GetComponents<AudioSource>() is { Length: >= 2 } sources)
            effectsAudioSource = sources[1];
    }

    protected override void OnEnable()
    {
        SetLabel(cup1, GameDrawLineData.Current_Cup);
        SetLabel(cup1_over, GameDrawLineData.Current_Cup);
        int best = Prefs.GetInt(GameDrawLineData.CupKey, 0);
        SetLabel(cup2_best, best);
        SetLabel(cup2_over, best);
        SetLabel(coin, GameDrawLineData.Current_Coin);
        SetLabel(coin_over, GameDrawLineData.Current_Coin);
        if (currentlevel != null) currentlevel.Text = "Level " + Num(GameDrawLineData.Wantlevel_id);

        // References that are already set are kept; the lookups by name fill in the missing ones.
        grid ??= GameObject.Find("Grid");
        gridContentsTransform ??= grid?.Transform.Find("Contents");
        gridTopPivotTransform ??= GameObject.Find("GridTopPivot")?.Transform;
        gridBottomPivotTransform ??= GameObject.Find("GridBottomPivot")?.Transform;
        gridLinesTransfrom ??= GameObject.Find("GridLines")?.Transform;

        // The build steps signal a bad setup by throwing. Catching it here turns each such failure
        // into one log message and a board that Update ignores.
        try
        {
            var mission = Mission.wantedMission ?? throw new InvalidOperationException("no mission");
            numberOfRows = mission.rowsNumber;
            numberOfColumns = mission.colsNumber;
            var top = gridTopPivotTransform ?? throw new InvalidOperationException("no top pivot");
            var bottom = gridBottomPivotTransform ?? throw new InvalidOperationException("no bottom pivot");
            // Absolute differences give a positive size, but BuildTheGrid lays cells right and
            // down from the top pivot, so that pivot has to be the top-left corner.
            gridSize = new Vector2(MathF.Abs(bottom.Position.X - top.Position.X), MathF.Abs(bottom.Position.Y - top.Position.Y));
            CreateNewLevel();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            isRunning = false;
            Log.Error(BuildFailedMessage);
        }
    }

    protected override void OnDisable() => timer?.Stop();

    /// <summary>
    /// The order matters: old objects go first, the cells must exist before the pairs write into
    /// them, and isRunning is set last so that Update cannot act on a half-built board. An
    /// exception on the way leaves isRunning false.
    /// </summary>
    public void CreateNewLevel()
    {
        isRunning = false;
        ResetGameContents();
        BuildTheGrid();
        SettingUpPairs();
        timer?.Stop();
        timer?.StartTimer();
        isRunning = true;
    }

    public void ResetGameContents()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(GridCellTag)) Destroy(go);
        foreach (var go in GameObject.FindGameObjectsWithTag(GridLineTag)) Destroy(go);
        gridCells = null;
        gridLines = null;
        currentLine = null;
        currentGridCell = previousGridCell = null;
    }

    /// <summary>
    /// Divides gridSize evenly and centres a cell in each slot. For a 5 by 5 board of size 5 by 5,
    /// the first centre lies 0.5 right of and 0.5 below the top pivot; row 2, column 3 gets index
    /// 13 and the name "GridCell-14".
    /// </summary>
    public void BuildTheGrid()
    {
        if (gridCellTemplate == null) throw new InvalidOperationException("no cell template");
        // Checked before the divisions below, which would give infinite cell sizes for a zero
        // count.
        if (numberOfRows <= 0 || numberOfColumns <= 0 || numberOfRows > LevelsManager.rowsLimit || numberOfColumns > LevelsManager.colsLimit)
            throw new InvalidOperationException("grid size out of range");
        float w = gridSize.X / numberOfColumns, h = gridSize.Y / numberOfRows;
        var t = gridTopPivotTransform!.Position;
        var cells = new GridCell?[numberOfRows * numberOfColumns];
        for (int i = 0; i < numberOfRows; i++)
            for (int j = 0; j < numberOfColumns; j++)
            {
                var go = Instantiate(gridCellTemplate, new Vector3(t.X + w * j + w / 2, t.Y - h * i - h / 2, gridCellZPosition), Quaternion.Identity);
                var cell = go.GetComponent<GridCell>() ?? go.AddComponent<GridCell>();
                cell.index = j + i * numberOfColumns;
                cell.DefineAdjacents(i, j);
                // The slot's size is stored as the cell's scale; the dots, line widths and drag
                // marker read it back from there.
                go.Transform.LocalScale = new Vector3(w, h, 1);
                if (gridContentsTransform != null) go.Transform.SetParent(gridContentsTransform, true);
                go.Name = "GridCell-" + Num(cell.index + 1);
                cells[cell.index] = cell;
            }
        // Published after the loops, so a failure part-way leaves gridCells null.
        gridCells = cells;
    }

    public void SettingUpPairs()
    {
        var levels = Mission.wantedMission?.Levels;
        // Level numbers start at 1, list positions at 0.
        int at = wantlevel_id - 1;
        if (levels == null || at < 0 || at >= levels.Count) throw new InvalidOperationException("no such level");
        currentLevel = levels[at];
        var cells = gridCells ?? throw new InvalidOperationException("no grid");
        var pairs = currentLevel.dotsPairs;
        if (pairs.Count > color_cell.Length) throw new InvalidOperationException("more pairs than colours");
        gridLines = new Line?[pairs.Count];
        float s = 1f;
        for (int k = 0; k < pairs.Count; k++)
        {
            var pair = pairs[k];
            var c = color_cell[k];
            int first = pair.firstDot.index, second = pair.secondDot.index;
            // A negative index cast to uint becomes huge, so one comparison rejects both ends of
            // the range. Equal dots are refused because a pair needs two cells.
            if ((uint)first >= (uint)cells.Length || (uint)second >= (uint)cells.Length || first == second)
                throw new InvalidOperationException("dot outside the grid");
            for (int d = 0; d < 2; d++)
            {
                var cell = cells[d == 0 ? first : second]!;
                cell.gridLineIndex = k;
                cell.elementPairIndex = k;
                cell.isEmpty = false;
                cell.topBackgroundColor = c;
                // Each dot stores its partner's index, so a line may start from either end: for
                // dots 3 and 17, cell 3 targets 17 and cell 17 targets 3.
                cell.tragetIndex = d == 0 ? second : first;
                if (cellContentTemplate == null) continue;
                var dot = Instantiate(cellContentTemplate, cell.Transform);
                dot.Transform.LocalPosition = new Vector3(0, 0, cellContentZPosition);
                var cs = cell.Transform.LocalScale;
                // The ratio of the longer to the shorter side enlarges dots in oblong cells: a
                // square cell gives 0.7, a cell of 1 by 0.8 gives 1.25 * 0.7 = 0.875. The value
                // outlives the loop and also sizes the lines and the drag marker.
                s = MathF.Max(cs.X, cs.Y) / MathF.Min(cs.X, cs.Y) * cellContentScaleFactor;
                dot.Transform.LocalScale = new Vector3(s, s, s);
                dot.Name = "Pair" + Num(k + 1) + (d == 0 ? "-FirstElement" : "-SecondElement");
                if (dot.GetComponent<SpriteRenderer>() is { } sr)
                {
                    sr.Sprite = pair.sprite;
                    sr.Color = c;
                }
                if (dot.Transform.Find("Number")?.GameObject.GetComponent<TextMesh>() is { } number)
                {
                    number.Text = currentLevel.showPairsNumber ? Num(k + 1) : "";
                    // The inverted colour keeps the number readable on most dots.
                    number.Color = new Color(1 - c.R, 1 - c.G, 1 - c.B, 1);
                }
            }
            // the line lies in world units, so its width follows the cell's size rather than the dot's relative scale
            float cellWorld = MathF.Min(cells[first]!.Transform.LocalScale.X, cells[first]!.Transform.LocalScale.Y);
            // With a square cell of size 1 the width is 0.7 * 1 * 0.5 = 0.35.
            CreateGridLine(s * cellWorld * gridLineWidthFactor, c, "Line " + Num(first) + "-" + Num(second), k);
        }
        var mc = Mission.wantedMission!.missionColor;
        CreateDraggingElement(mc.WithAlpha(draggingElementAlpha), new Vector3(s * draggingElementScaleFactor, s * draggingElementScaleFactor, s));
    }

    /// <summary>
    /// Needs gridLines already allocated, as it stores the line in slot index. A missing template
    /// is an error here, unlike a missing dot template, because play cannot go on without lines.
    /// </summary>
    public void CreateGridLine(float lineWidth, Color lineColor, string name, int index)
    {
        if (gridLineTemplate == null) throw new InvalidOperationException("no line template");
        var go = Instantiate(gridLineTemplate, grid?.Transform.Position ?? Vector3.Zero, Quaternion.Identity, gridLinesTransfrom);
        go.Name = name;
        var line = go.GetComponent<Line>() ?? go.AddComponent<Line>();
        line.SetWidth(lineWidth);
        line.SetColor(lineColor);
        line.index = index;
        gridLines![index] = line;
    }

    /// <summary>
    /// Reuses an object named "DraggingElement" if the scene has one and instantiates the template
    /// otherwise. With neither it returns, and the board plays without a marker. The marker starts
    /// hidden until a press turns drawing on.
    /// </summary>
    public void CreateDraggingElement(Color color, Vector3 scale)
    {
        var found = GameObject.Find("DraggingElement");
        if (draggingElement == null && found == null && draggingElementTemplate != null)
        {
            draggingElement = Instantiate(draggingElementTemplate, GameObject.Find("GameScene")?.Transform);
            draggingElement.Name = "DraggingElement";
        }
        else if (found != null) draggingElement = found;
        if (draggingElement == null) return;
        StopEffect();
        var cell = gridCells is { Length: > 0 } cells ? cells[0]!.Transform.LocalScale : Vector3.One;
        // the marker is not a child of a cell, so it takes the cell's world size as well
        draggingElement.Transform.LocalScale = new Vector3(scale.X * cell.X, scale.Y * cell.Y, scale.Z);
        draggingElementSpriteRenderer = draggingElement.GetComponent<SpriteRenderer>();
        if (draggingElementSpriteRenderer != null)
        {
            draggingElementSpriteRenderer.Color = color;
            draggingElementSpriteRenderer.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!isRunning || gridCells == null || gridLines == null) return;
        EheckGameOver();
        // The countdown may just have ended the game, so input from this frame must not reach the
        // board.
        if (!isRunning) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (!PlayerPrefsKey.IsMouseOverUI) RayCast(Input.PointerPosition, ClickType.Began);
        }
        else if (Input.GetMouseButtonUp(0)) Release(currentLine);
        // Runs after the press handling, so a press is followed by a move in the same frame; that
        // move is still on the starting cell and is ignored there.
        if (clickMoving) RayCast(Input.PointerPosition, ClickType.Moved);
        DrawDraggingElement(Input.PointerPosition);
    }

    public void DrawDraggingElement(Vector2 clickPosition)
    {
        if (draggingElementSpriteRenderer == null) return;
        if (!drawDraggingElement)
        {
            draggingElementSpriteRenderer.Enabled = false;
            return;
        }
        draggingElementSpriteRenderer.Enabled = true;
        if (Camera.Main is { } cam)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(clickPosition, 0));
            draggingElement!.Transform.Position = new Vector3(p.X, p.Y, draggingElementZPosition);
        }
    }

    public void RayCast(Vector2 clickPosition, ClickType clickType)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(clickPosition, 0));
        // A zero direction makes this a point test beneath the pointer rather than a sweep.
        // Anything but a grid cell ends the call, so a drag that strays off the board keeps its
        // line.
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        if (!hit || !hit.Collider!.GameObject.CompareTag(GridCellTag)) return;
        currentGridCell = hit.Collider.GetComponent<GridCell>();
        if (currentGridCell == null) return;
        if (clickType == ClickType.Moved)
        {
            drawDraggingElement = true;
            GridCellClickMoved();
        }
        else if (clickType == ClickType.Began)
        {
            // The pressed cell becomes the starting point from which the first move is measured.
            previousGridCell = currentGridCell;
            drawDraggingElement = true;
            PlayEffect();
            GridCellClickBegan();
        }
    }

    /// <summary>
    /// Three cases: an unused plain cell does nothing, a cell in use may erase its finished line,
    /// and an unused dot starts a new line. Erasing does not begin a drag, so redrawing takes
    /// another press on a dot.
    /// </summary>
    public void GridCellClickBegan()
    {
        var cell = currentGridCell;
        if (cell == null || gridLines == null) return;
        if (cell.isEmpty && !cell.currentlyUsed) return;
        if (cell.currentlyUsed)
        {
            if (cell.gridLineIndex == -1) return;
            var used = gridLines[cell.gridLineIndex];
            if (used != null && used.completedLine)
            {
                // The flag has to drop first, because Release spares the path of a completed line.
                used.completedLine = false;
                Release(used);
            }
            return;
        }
        // a dot no line uses yet
        if (draggingElementSpriteRenderer != null) draggingElementSpriteRenderer.Color = cell.topBackgroundColor.WithAlpha(gridCellTopBackgroundAlpha);
        if (Effect() is { } ps) ps.StartColor = cell.topBackgroundColor;
        // From here on Update sends Moved events until Release clears the flag.
        clickMoving = true;
        cell.currentlyUsed = true;
        currentLine ??= gridLines[cell.gridLineIndex];
        if (currentLine == null) return;
        // The cell index and the drawn point are added together, here and in GridCellClickMoved,
        // so path and points keep the same order.
        currentLine.path.Add(cell.index);
        var p = cell.Transform.Position;
        currentLine.AddPoint(new Vector3(p.X, p.Y, gridLineZPosition));
    }

    /// <summary>
    /// Extends the line from p to c. With dots at 0 and 2 in one row: the press puts 0 in the path,
    /// moving to 1 claims that cell and hands on target 2, and moving to 2 matches the target, so
    /// the path 0, 1, 2 is complete.
    /// </summary>
    public void GridCellClickMoved()
    {
        var c = currentGridCell;
        var p = previousGridCell;
        if (currentLine == null || c == null || p == null || gridLines == null || gridCells == null) return;
        // A fast drag that skips a cell is ignored; the line goes on once the pointer returns to a
        // neighbour of its last cell.
        if (ReferenceEquals(c, p) || !p.OneOfAdjacents(c.index)) return;
        // another pair's dot blocks the move before its line could be erased
        if (!c.isEmpty && c.index != p.tragetIndex && c.gridLineIndex != p.gridLineIndex) return;
        if (c.currentlyUsed)
        {
            if (c.gridLineIndex == -1) return;
            // The pointer went back onto its own line: the line is cut through RemoveElements and
            // drawing resumes from c, with no cell added.
            if (c.gridLineIndex == p.gridLineIndex)
            {
                currentLine.RemoveElements(c.index);
                previousGridCell = c;
                return;
            }
            // Crossing another pair's line erases that one. This must come before c is claimed
            // below, while c still belongs to the old line.
            gridLines[c.gridLineIndex]?.ClearPath();
        }
        if (p.gridLineIndex == -1) return;
        c.currentlyUsed = true;
        c.gridLineIndex = p.gridLineIndex;
        // A plain cell inherits the goal, so the target travels along the path; a dot keeps its
        // own partner's index.
        if (c.isEmpty) c.tragetIndex = p.tragetIndex;
        c.topBackgroundColor = p.topBackgroundColor;
        currentLine.path.Add(c.index);
        var pos = c.Transform.Position;
        currentLine.AddPoint(new Vector3(pos.X, pos.Y, gridLineZPosition));

        if (!c.isEmpty && c.index == p.tragetIndex)
        {
            currentLine.completedLine = true;
            var path = currentLine.path;
            for (int i = 0; i < path.Count; i++)
            {
                var cell = gridCells[path[i]];
                if (cell == null) continue;
                if (i == 0 || i == path.Count - 1) Line.ShowPairSprite(cell, connected: true);
                if (cell.Transform.Find("background")?.GameObject.GetComponent<SpriteRenderer>() is { } bg)
                {
                    bg.Color = p.topBackgroundColor.WithAlpha(gridCellTopBackgroundAlpha);
                    bg.Enabled = true;
                }
            }
            PlaySound(connectedSFX);
            // Null is passed because the finished line must stay; this just ends the drag. The
            // return below then leaves previousGridCell null.
            Release(null);
            CheckLevelComplete();
            return;
        }
        PlaySound(waterBubbleSFX);
        previousGridCell = c;
    }

    /// <summary>
    /// Ends a drag and clears its state. An unfinished line loses its path and a completed one
    /// keeps it; null skips the line altogether.
    /// </summary>
    public void Release(Line? line)
    {
        drawDraggingElement = false;
        clickMoving = false;
        StopEffect();
        if (draggingElementSpriteRenderer != null) draggingElementSpriteRenderer.Enabled = false;
        if (line != null && !line.completedLine) line.ClearPath();
        currentLine = null;
        currentGridCell = null;
        previousGridCell = null;
    }

    /// <summary>
    /// Returns while any line is unfinished. Otherwise the progress is updated before the scene
    /// load is requested, as the next InitData and OnEnable read it.
    /// </summary>
    public void CheckLevelComplete()
    {
        if (gridLines == null) return;
        foreach (var l in gridLines)
            if (l == null || !l.completedLine) return;
        timer?.Stop();
        isRunning = false;
        GameDrawLineData.Wantlevel_id++;
        GameDrawLineData.Current_Cup++;
        // The stored cup count is the best so far, so it is written when the current run passes
        // it.
        if (Prefs.GetInt(GameDrawLineData.CupKey, 0) < GameDrawLineData.Current_Cup)
            Prefs.SetInt(GameDrawLineData.CupKey, GameDrawLineData.Current_Cup);
        // Each level pays its mission's number in coins: 1 in the first mission, 4 in the last.
        GameDrawLineData.Current_Coin += GameDrawLineData.Current_Big_Level + 1;
        // After the last level of a mission, play goes on at level 1 of the next: with 10 levels,
        // 11 becomes 1. Min holds the mission at LastMission, which then repeats.
        if (GameDrawLineData.Wantlevel_id > GameDrawLineData.Current_Big_Level_Count)
        {
            GameDrawLineData.Wantlevel_id = 1;
            GameDrawLineData.Current_Big_Level = Math.Min(GameDrawLineData.Current_Big_Level + 1, GameDrawLineData.LastMission);
        }
        BlackArea.Show();
        UIEvents.instance?.LoadNextScene();
    }

    /// <summary>
    /// Gathers frame time and takes one unit off per step of a second, so the bar falls in jumps:
    /// 19 of 20 gives 0.95. At zero the end sequence runs once, guarded by is_rune.
    /// </summary>
    public void EheckGameOver()
    {
        if (!is_rune) return;
        time_add += Time.Delta;
        if (time_add >= 1f)
        {
            time_add = 0;
            current_time -= 1;
            if (progress != null) progress.Value = Math.Clamp(current_time / time_count, 0f, 1f);
        }
        if (current_time > 0) return;
        is_rune = false;
        timer?.Stop();
        isRunning = false;
        // Erases a line still being drawn, so no half-finished drag stays behind the game-over
        // panel.
        Release(currentLine);
        over_obj?.SetActive(true);
        if (PlayerCamera != null) PlayerCamera.Enabled = false;
        SetLabel(coin_over, GameDrawLineData.Current_Coin);
        var ads = MobileAdsManager.Instance;
        if (ads.Exists() && ads.isVideoAdReady2()) ads.ShowVideoAd();
    }

    /// <summary>
    /// Clears the finished lines, and Release then drops the one being drawn. The cells and dots
    /// stay, and current_time is left alone, so starting over wins no extra time on the countdown.
    /// </summary>
    public void RefreshGrid()
    {
        timer?.Stop();
        if (gridLines != null)
            foreach (var l in gridLines)
                if (l != null && l.completedLine) l.ClearPath();
        Release(currentLine);
        timer?.StartTimer();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null || effectsAudioSource == null) return;
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero, effectsAudioSource.Volume);
    }

    private ParticleSystem? _effect;

    private ParticleSystem? Effect()
    {
        // Keeps the found particle system while it exists and searches again if it is gone;
        // without a marker there is nothing to search.
        if (_effect.Exists() || draggingElement == null) return _effect;
        return _effect = draggingElement.Transform.Find("ColorsEffect")?.GameObject.GetComponent<ParticleSystem>();
    }

    private void PlayEffect() => Effect()?.Play();

    private void StopEffect() => Effect()?.Stop();

    private static void SetLabel(UILabel? label, int value)
    {
        if (label != null) label.Text = Num(value);
    }

    /// <summary>
    /// These strings also serve as lookup names, such as "Mission-1", so they must not vary with
    /// the user's culture.
    /// </summary>
    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
