using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Bout;

/// <summary>
/// The bout controller of the Main scene. One instance per load of the scene, so every bout starts
/// from these initial values. Scene objects and widgets are found by name when the object is created.
/// </summary>
public sealed partial class SceneMain : Component
{
    public string CLOUD_CLASS_NAME = "Ranking";
    public int level = 0;
    public int mode;
    /// <summary>Held only in its enciphered form.</summary>
    public string score = "";
    public float time = 0f;
    public int bottleNum = 0;
    public bool FlagLife = true;

    // The current level's parameters.
    public float SOJOURNTIME;
    public int BOTTLE_SPEED_MIN;
    public int BOTTLE_SPEED_MAX;
    public int BOMB_SPEED_MIN;
    public int BOMB_SPEED_MAX;
    public float APPEARANCE_INTERVAL;
    public int APPEARANCE_NUM;
    public int GUIDE = 0;
    /// <summary>Pattern weights, indexed by Pattern.</summary>
    public int[] PERCENTAGE = new int[8];
    public float CHECKMATE_TIME;
    /// <summary>The mode's speed row.</summary>
    public float[] SPEED = new float[20];

    // The fighter.
    public GameObject Player = null!;
    public GameObject[] PlayerMesh = new GameObject[10];
    /// <summary>Body boxes: 0 high, 1 middle, 2 low.</summary>
    public GameObject[] PlayerHitbox = new GameObject[3];
    /// <summary>Attack boxes: pairs 0/1 high, 2/3 middle, 4/5 low; even on the -x side.</summary>
    public GameObject[] PlayerAttackbox = new GameObject[6];

    // The enemy pools (each object carries its Bottle or Bomb mover).
    public GameObject[] Bottle = new GameObject[10];
    public GameObject[] Bomb = new GameObject[10];

    // The street.
    public GameObject YANE = null!;
    public GameObject YANE2 = null!;
    public GameObject KANBAN = null!;
    public GameObject COUNTER_01 = null!;
    public GameObject COUNTER_02_1 = null!;
    public GameObject COUNTER_02_10 = null!;
    public GameObject COUNTER_02_100 = null!;
    public GameObject COUNTER_03 = null!;
    public GameObject MADO = null!;
    public GameObject MESS = null!;
    public GameObject AGAIN = null!;
    public GameObject END = null!;
    public bool FlagPopupEnable = false;
    public string objName = "";

    // Effect pools.
    public GameObject[] Particle = new GameObject[10];
    public GameObject[] ParticleSmall = new GameObject[4];
    public GameObject[] ParticleBomb = new GameObject[10];

    // Widgets.
    public Button btnPause = null!;
    public Button btnMovie = null!;
    public Button btnSNS = null!;
    public Button btnInstruction = null!;
    public Button btn2D = null!;
    public Button btn3D = null!;
    /// <summary>The menu button last pressed; null for none.</summary>
    public Button? btnTemp;
    public Text txtLevel = null!;
    public Text txtScore = null!;
    public Text txtCredit = null!;
    public Image imgFace = null!;
    public Button[] btnAction = new Button[6];
    public Sprite?[] spAction = new Sprite?[6];
    public Routine?[] coAction = new Routine?[6];
    public Fade fdeBlack = null!;

    // Bout state.
    public bool FlagStart = false;
    public bool FlagView = false;
    public float SojournCounter = 0f;
    public float IntervalCounter = 0f;

    // Input and moves.
    public int button_first = -1;
    public int button_second = -1;
    public bool Flag_TouchStart = false;
    public bool Flag_TouchWait = false;
    public bool Flag_TouchUp = false;
    /// <summary>The two-slot move queue: slot 0 current, slot 1 next; -1 empty.</summary>
    public int[] Action_Reserve = new int[2];
    public int[] Action_LR_Reserve = new int[2];
    public int State_Action = PhaseIdle;
    public int State_Double = 0;
    public int State_Jump = 0;
    public int State_Crouch = 0;
    public int State_Damage = 0;
    public int State_JumpKick = 0;
    public int Last_LR = 0;
    public int DoubleCounter = 0;

    // Arrival forecast and bookings.
    public float[] ArrivalTime_Hitbox = new float[3];
    public float[] ArrivalTime_Attackbox = new float[3];
    public float[,] ArrivalTime_Bottle_Attackbox = new float[10, 3];
    public float[,] ArrivalTime_Bomb_Attackbox = new float[10, 3];
    public int GenerationPattern = 0;
    public int GenerationIndex = 0;
    public int GenerationIndex2 = 0;
    public int GenerationSpeed = 0;
    public bool FlagGeneration = false;

    // Countdown panel (never shown by any path of the game).
    public int countdown = 20;
    public float timer = 0f;
    public bool FlagCountdownEnable = false;
    public GameObject PanelCountdown = null!;
    public Image imgKnockdown = null!;
    public Image imgStand = null!;
    public Image imgFrame = null!;
    public Image[] imgMeter = new Image[20];
    public Text txtCountdown = null!;
    public Text txtComplete = null!;

    // Panels.
    public GameObject PanelInstruction = null!;
    public Button btnInstructionClose = null!;
    public GameObject PanelReview = null!;
    public Button btnReviewLate = null!;
    public Button btnReviewYes = null!;
    public Button btnReviewNo = null!;
    public Text txtReviewTitle = null!;
    public Text txtReviewMessage = null!;

    // Rewarded video.
    public IRewardedVideo rewardMovie = null!;
    public bool FlagMoviePushed { get => video.Pushed; set => video.Pushed = value; }
    public bool FlagMovieFailed { get => video.Failed; set => video.Failed = value; }
    public string adnetworkKey = "";
}
