namespace Game.Missions;

/// <summary>
/// The mission texts of every level, in English and Chinese, exactly as the player reads them (blanks
/// at the end, doubled full stops and the typographic apostrophe belong to the texts).
/// </summary>
public static class MissionTexts
{
    /// <summary>One text in both languages.</summary>
    public readonly record struct Twin(string English, string Chinese)
    {
        /// <summary>The text for the language code: "zh" Chinese, "en" English, anything else none.</summary>
        public string? For(string lang) => lang == "zh" ? Chinese : lang == "en" ? English : null;
    }

    // The objective of each level index chosen in the hangar (level n is index n - 1).
    private static readonly Twin Timed75Rescue = new("Go through all the checkpoints and rescue the drowning man in 75 seconds", "通过所有检查站，在75秒内救出溺水者");
    private static readonly Twin Timed75Destination = new("Go through all the checkpoints to reach your destination in 75 seconds", "通过所有检查点，在75秒内到达目的地");
    private static readonly Twin Timed60Rescue = new("Go through all the checkpoints and rescue the drowning man in 60 seconds", "通过所有检查站，在60秒内营救溺水者");

    /// <summary>By the settings key "MissionSelected", 0 to 29.</summary>
    public static readonly Twin[] Selection =
    {
        new("Tutorial Level: Learn to take off and land the plane ", "学习飞机起飞和降落"), // 0
        new("Fly through the checkpoints and land on the other airport carefully  ", "沿着红点飞行，小心降落在另一个机场 "), // 1
        new("Rescue the civilian who got stranded at the sea in his boat ", "用小船营救在海上搁浅的平民"), // 2
        new("Charter flight to the other airport. Make sure your flight is on time", "飞往其他机场，确保你的航班准时"), // 3
        new("There is a fire in the forest, follow the checkpoints for the best route to drop the water over the fire. ", "森林里发生了火灾，请按照检查站的指示，寻找将水洒在火上的最佳路线"), // 4
        new("Follow the flight path via checkpoints and land on the 2nd airport ", "沿着飞行路线通过检查站，在第二机场降落"), // 5
        new("Carefully fly all passengers to the other airport", "让所有乘客安全到达其他机场"), // 6
        new("Fly through the checkpoints and rescue the man on the boat before the time runs out and his boat sinks ", "飞越检查站，在规定时间内/船沉没之前，营救船上的人 "), // 7
        new("Fly through the checkpoints and make a food drop over wooded area for the stranded hikers", "飞越检查站，在树木茂盛的地区为受困的徒步旅行者提供食物"), // 8
        new("Night charter flight. Make sure you arrive on time.", "夜间航班，请准时到达。"), // 9
        new("Follow the air corridor through the checkpoints and land on the 2nd airport before the scheduled arrival time", "沿着空中走廊穿过检查站，在预定时间内降落在第二机场"), // 10
        new("Its raining heavily and the a civilian is stuck out at sea on his boat. Go through the checkpoints and save him before the time runs out and he drowns", "雨下得很大，一个平民在海上被困在船里。穿过检查站，在平民淹死之前救他"), // 11
        new("Drop the food aid to the people that been cut off from the road supplies by land slide ", "向因滑坡而无法前进的人们发放粮食援助"), // 12
        new("It’s a sunny morning nice charter flight to the 2nd airport awaits you.", "这是一个阳光明媚的早晨，飞往第二机场的航班正等着你呢"), // 13
        new("There is an emergency on the other airport tonight. Fly through the checkpoints and land on the other airport ", "今晚另一个机场有紧急情况。飞越检查站，降落在另一个机场"), // 14
        new("Charter flight must go on even in heavy snow. Fly to the 2nd airport", "即使在大雪中，航班也不能取消。飞往第二机场"), // 15
        new("Civilian is stranded on the beach due to sudden heavy snow fall. Fly towards the beach and find him before he freezes to death", "由于突如其来的大雪，平民被困在海滩上。飞向海滩，在他冻死之前找到他"), // 16
        new("It’s raining heavily but your charter flight must fly anyway. Follow the checkpoints to the other airport..", "雨下得很大，但你的航班无法取消。沿着检查站前往另一个机场。。"), // 17
        new("There is a fire in the forest, follow the checkpoints for the best route to drop the water over the fire. ", "森林里发生了火灾，请按照检查站的指示，寻找将水洒在火上的最佳路线。"), // 18
        new("Final charter of the season. Fly all the passengers safely to the 2nd airport  ", "本赛季的最终章程。让所有乘客安全飞往第二机场"), // 19
        Timed75Rescue, // 20
        new("Take the passengers to the other island in 75 seconds", "75秒内将乘客带到另一个岛"), // 21
        new("Rescue mission - Collect all red rings and rescue the man on a boat in 75 seconds", "救援任务-收集所有红戒指，并在75秒内营救船上的男子"), // 22
        Timed75Destination, // 23
        Timed75Rescue, // 24
        Timed75Destination, // 25
        Timed60Rescue, // 26
        Timed75Destination, // 27
        Timed60Rescue, // 28
        new("Go through all the checkpoints and rescue the drowning man in 55 seconds", "通过所有检查站，在55秒内营救溺水者"), // 29
    };

    private static readonly Twin Destination90 = new("Go through all the checkpoints to reach your destination in 90 seconds", "通过所有检查点，在90秒内到达目的地");
    private static readonly Twin Rescue90 = new("Go through all the checkpoints and rescue the drowning man in 90 seconds", "通过所有检查点，在90秒内营救溺水者");

    /// <summary>By the scene's name: "Level1" to "Level19" at 0 to 18.</summary>
    public static readonly Twin[] SceneNames =
    {
        new("Training - Take off and landing", "训练 - 起飞和降落"), // Level1
        new("Training - Take off and land carefully", "训练 - 起飞并小心降落"), // Level2
        new("Training - Collect all red rings and land on the other airport", "训练 - 收集所有红色圆环并降落在另一个机场"), // Level3
        new("First official flight - You now have passengers. carefully take them to the other island", "第一次正式飞行 - 现在你有乘客了，小心地把他们送到另一个岛"), // Level4
        new("Rescue mission - Rescue the man on a boat", "救援任务 - 营救船上的男子"), // Level5
        new("Collect all red rings and go back to the island to complete your first outing as a pilot", "收集所有红色圆环并返回岛上，完成你作为飞行员的第一次出航"), // Level6
        new("Rescue mission - Collect all red rings and rescue the man on a boat", "救援任务 - 收集所有红色圆环并营救船上的男子"), // Level7
        new("Rescue mission - Rescue the man on a boat in 90 seconds", "救援任务 - 在90秒内营救船上的男子"), // Level8
        new("Go through all the checkpoints to reach your destination in 150 seconds", "通过所有检查点，在150秒内到达目的地"), // Level9
        new("Go through all the checkpoints and rescue the drowning man in 120 seconds", "通过所有检查点，在120秒内营救溺水者"), // Level10
        new("Take the passengers to the other island in 120 seconds", "在120秒内将乘客送到另一个岛"), // Level11
        new("Rescue mission - Collect all red rings and rescue the man on a boat in 100 seconds", "救援任务 - 收集所有红色圆环，并在100秒内营救船上的男子"), // Level12
        new("Go through all the checkpoints to reach your destination in 100 seconds", "通过所有检查点，在100秒内到达目的地"), // Level13
        new("Go through all the checkpoints and rescue the drowning man in 100 seconds", "通过所有检查点，在100秒内营救溺水者"), // Level14
        Destination90, // Level15
        Rescue90, // Level16
        Destination90, // Level17
        Rescue90, // Level18
        new("Go through all the checkpoints and rescue the man on boat in 90 seconds", "通过所有检查点，在90秒内营救船上的男子"), // Level19
    };

    /// <summary>A scene whose name is not one of the levels.</summary>
    public static readonly Twin OtherScene = Destination90;

    /// <summary>The stunt popup's text by build index, from <see cref="FirstStunt"/>; English only.</summary>
    public const int FirstStunt = 2;

    public static readonly string[] Stunts =
    {
        "Perform a Jump stunt to complete the Level.", // 2
        "Perform the stunts and avoid getting crashed!", // 3
        "Perform stunts to complete the level.", // 4
        "Complete Series of Stunts while avoiding crashing!", // 5
        "Complete Circular loop Stunts!", // 6
        "Challenge Through Circular Track!", // 7
        "Complete the stunts through jumps!.", // 8
        "Reach the checkpoints before time runs out!", // 9
        "Jump your way to amazing stunts and reach checkpoints!", // 10
        "Reach checkpoints through circular loop and jumps!", // 11
        "Reach The top of the circular path and complete checkpoints.", // 12
        "Complete the track of death while getting the checkpoints before time runs out!", // 13
        "Reach the final checkpoints within given time!", // 14
        "Reach the top of the stunts Mountain and be the King of Stunts!.", // 15
    };

    // The training level's instructions, one a step.
    public static readonly Twin Slider = new("Use the slider to increase/decrease speed", "使用滑块提高/降低速度");
    public static readonly Twin Speedometer = new("Once the speedometer turns green, pull the joystick down to take off", "车速表变为绿色后，向下拉动操纵杆以起飞");
    public static readonly Twin MapIndicator = new("Fly to the 2nd airport indicated on radar by yellow colour", "飞往雷达上黄色指示的第二个机场");
    public static readonly Twin RightLeft = new("Use right left buttons for steady rotation of the plane", "使用左右按钮稳定旋转平面");
    public static readonly Twin Landing = new("Slow down your plane and use the land button to land on the airport below", "放慢飞机速度，并使用着陆按钮降落到陆地。(当车速表变为橘色后才能着陆哦~)");
    public static readonly Twin Stopping = new("Once on the ground reduce your speed to zero and use land button to apply brakes", "一旦着陆，将车速降到零，并使用着陆按钮刹车");
}
