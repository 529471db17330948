// The game's rules. The host writes this one file into its cache directory and runs require('bundle'), so the
// bundle carries its modules inside: each entry of `modules` is a CommonJS module (module, exports, require), and
// require inside the bundle resolves "./x" and "../x" against the requiring module's folder. To add a module, add
// an entry under its path without ".js" and require it.
'use strict';

var modules = {
    'game/log': function (module, exports) {
        var Log = Host.Engine.Log;
        exports.info = function (message) { Log.Info('[bundle] ' + message); };
        exports.warning = function (message) { Log.Warning('[bundle] ' + message); };
        exports.error = function (message) { Log.Error('[bundle] ' + message); };
    },

    // Number formatting for the log: at most four decimals, and a whole number keeps one (1.0).
    'game/format': function (module, exports) {
        exports.share = function (value) {
            var rounded = Math.round(value * 10000) / 10000;
            var text = String(rounded);
            return text.indexOf('.') < 0 && text.indexOf('e') < 0 ? text + '.0' : text;
        };
    },

    // The player's state in the save store: a play counter and the money. The money is whole coins (a persistent
    // property, so every change is written back under its name); what a report earns beyond whole coins waits in a
    // saved remainder, kept in millionths of a coin so that adding reports up is exact integer arithmetic.
    'game/player': function (module, exports) {
        var VxPrefs = Host.MyCommon.VxPrefs;
        var PLAY_COUNT_KEY = 'PlayCount';
        var MONEY_KEY = 'Money';
        var REMAINDER_KEY = 'MoneyRemainder';
        var START_MONEY = 100;
        var UNIT = 1000000;

        exports.PLAY_COUNT_KEY = PLAY_COUNT_KEY;
        exports.MONEY_KEY = MONEY_KEY;
        exports.REMAINDER_KEY = REMAINDER_KEY;
        exports.UNIT = UNIT;

        // Counts this start and answers the number of starts so far.
        exports.countPlay = function () {
            var count = VxPrefs.GetInt(PLAY_COUNT_KEY, 0) + 1;
            VxPrefs.SaveInt(PLAY_COUNT_KEY, count);
            return count;
        };

        exports.money = new Host.MyCommon.IntPersistentProperty(MONEY_KEY, START_MONEY, false);
        exports.remainder = new Host.MyCommon.IntPersistentProperty(REMAINDER_KEY, 0, false);

        // Adds an amount of coins that need not be whole: the fraction joins the remainder, and every whole coin
        // the remainder then holds moves into the money. Answers the whole coins that moved.
        exports.earn = function (amount) {
            if (!(amount > 0)) return 0;
            var parts = exports.remainder.Value + Math.round(amount * UNIT);
            var whole = Math.floor(parts / UNIT);
            exports.remainder.Value = parts - whole * UNIT;
            if (whole > 0) exports.money.Value = exports.money.Value + whole;
            return whole;
        };
    },

    // What the game knows of its grounds, animals and hunters. The plan of grounds lists the hunts each ground
    // offers; a hunt names its behaviour types, trees and hunt type. The foot hunt and the hunts from a post, a
    // vehicle or the helicopter run; a special hunt's tree is also its behaviour type, its deer grazes near where it
    // is hunted (animalAt, within spread), and a vehicle hunt's vehicle comes from its template under the name its
    // tree looks for.
    'game/grounds': function (module, exports) {
        var M = Host.Marrowick;
        var T = M.EHuntType;

        function foot() {
            return { kind: 'foot', animalType: 'Animal', animalTree: 'AnimalBasic', hunterType: 'Customer', hunterTree: 'HunterNormal', huntType: T.Normal };
        }

        function special(kind, tree, huntType, animalAt, spread, extra) {
            var hunt = { kind: kind, animalType: 'Animal', animalTree: 'AnimalBasic', hunterType: tree, hunterTree: tree, tree: tree, huntType: huntType, animalAt: animalAt, spread: spread };
            for (var key in extra || {}) hunt[key] = extra[key];
            return hunt;
        }

        // Ground by ground: the foot hunt everywhere, and the special hunt each ground offers.
        // The rank opens the ground's walkable points and picks the vehicle path, shell path and flight; every
        // ground is open to its full extent (rank 5) for now.
        exports.plan = [
            { ground: 0, rank: 5, hunts: [foot(), { kind: 'trap', huntType: T.Trap }, special('watchtower', 'BunkerHunt', T.Watchtower, [21, 0, 10], 4)] },
            { ground: 1, rank: 5, hunts: [foot(), { kind: 'dog', tree: 'DogHunt', huntType: T.Dog }] },
            { ground: 2, rank: 5, hunts: [foot(), special('tent', 'BunkerHunt', T.Tent, [416, 0, 12], 3)] },
            { ground: 3, rank: 5, hunts: [foot(), special('horseback', 'HorseHunt', T.Horse, [622, 0, 9], 4, { vehicle: { template: 'Vehicles/Horse', name: 'HG3Horse' } })] },
            { ground: 4, rank: 5, hunts: [foot(), special('car', 'CarHunt', T.Car, [836, 0, 10], 4, { vehicle: { template: 'Vehicles/Car', name: 'HG4Car' } })] },
            { ground: 5, rank: 5, hunts: [foot(), special('helicopter', 'PlaneHunt', T.Plane, [1026, 0, 22], 8, { helicopter: { template: 'Vehicles/Helicopter', pad: 'Helicopters/HG6' } })] },
            { ground: 6, rank: 5, hunts: [foot(), special('helicopter', 'PlaneHunt7', T.Plane, [1228, 0, 24], 8, { helicopter: { template: 'Vehicles/Helicopter', pad: 'Helicopters/HG7' } })] },
        ];

        // The special hunts that run: each ground's hunt of a post, a vehicle or the helicopter.
        exports.specialHunts = function () {
            var list = [];
            for (var g = 0; g < exports.plan.length; g++) {
                var hunts = exports.plan[g].hunts;
                for (var i = 0; i < hunts.length; i++) {
                    if (hunts[i].animalAt) list.push({ ground: g, index: i, hunt: hunts[i] });
                }
            }
            return list;
        };

        exports.animals = {
            101: {
                name: 'Deer', template: 'Animals/Deer', value: 100, blood: 1, meatModel: 'Animals/meat/Meat01', meatCount: 3,
                wanderSpeed: 1.5, eatsMeat: false, fightBackRate: 0.1, gunShotMoneyRate: 0.2, collectBodyMoneyRate: 0.8, clickSpeedupMul: 1.5,
            },
        };

        exports.hunters = {
            201: {
                name: 'Hunter01', template: 'Hunters/Hunter01', speed: 3, moveAnimationSpeed: 1, gunSpeed: 3, escapeSpeed: 4,
                huntRange: 12, chaseRange: 14, chaseAnimalSpeed: 4, aimTime: 1.5, pickSpeed: 3, pickTime: 1, bandageTime: 2, dizzTime: 2,
                successRate: 0,
                // From a post, a saddle, a car or the helicopter: the range and speed of each, and a quicker aim.
                rangeInWatchtower: 15, rangeInTent: 15, rangeInHorse: 13, rangeInCar: 13, rangeInPlane: 30,
                speedInHorse: 4, speedInCar: 5, speedInPlane: 3, vehicleAimTime: 1,
            },
        };

        exports.weapons = {
            1: { aim: 'AimGun', shot: 'ShotGun', effect: 'Effect/WeaponEffect/GunShot' },
        };

        // Every ground hits with certainty for now: the hunter's own rate adds nothing.
        exports.huntSuccessRate = function (ground) { return 1; };

        exports.animal = function (id) { return exports.animals[id] || exports.animals[101]; };
        exports.hunter = function (id) { return exports.hunters[id] || exports.hunters[201]; };
        exports.weapon = function (id) { return exports.weapons[id] || exports.weapons[1]; };
    },

    // The callbacks of the world's script bridge: the numbers the animals and hunters read, and the reports and
    // display requests the world sends back. Reports go to the handlers given to install.
    'game/bridge': function (module, exports, require) {
        var grounds = require('./grounds');
        var B = Host.Marrowick.TSBridge;

        exports.install = function (handlers) {
            // Animals.
            B.GetIsEatMeat = function (id) { return grounds.animal(id).eatsMeat; };
            B.GetLookForFoodSpeed = function (id) { return grounds.animal(id).wanderSpeed; };
            B.GetFightBackRate = function (id) { return grounds.animal(id).fightBackRate; };
            B.GetMeatModel = function (id) { return grounds.animal(id).meatModel; };
            B.GetMeatCount = function (id, stars) { return grounds.animal(id).meatCount; };
            B.GetGunShotMoneyRate = function (id) { return grounds.animal(id).gunShotMoneyRate; };
            B.GetCollectBodyMoneyRate = function (id) { return grounds.animal(id).collectBodyMoneyRate; };
            B.GetShootingClickSpeedupCircleMoneyMul = function (id) { return grounds.animal(id).clickSpeedupMul; };
            B.GetHuntSuccessRate = function (ground) { return grounds.huntSuccessRate(ground); };
            B.QueryBloodFunc = function (id) { return grounds.animal(id).blood; };

            B.HuntGroundRank = function (ground) { return grounds.plan[ground].rank; };

            // Hunters: the foot numbers serve every hunt type that brings none of its own.
            function hunterNumber(key) { return function (ground, id) { return grounds.hunter(id)[key]; }; }
            B.HunterMoveAnimationSpeed = hunterNumber('moveAnimationSpeed');
            B.HunterSpeed = hunterNumber('speed');
            B.ShopAeraSpeed = hunterNumber('speed');
            B.HunterGunSpeed = hunterNumber('gunSpeed');
            B.EscapeSpeed = hunterNumber('escapeSpeed');
            B.ChaseAnimalSpeed = hunterNumber('chaseAnimalSpeed');
            B.ChaseRange = hunterNumber('chaseRange');
            B.PickAnimalSpeed = hunterNumber('pickSpeed');
            B.PickTime = hunterNumber('pickTime');
            B.BandageTime = hunterNumber('bandageTime');
            B.DizzTime = hunterNumber('dizzTime');
            B.HuntRange = hunterNumber('huntRange');
            B.HuntRangeInHorse = hunterNumber('rangeInHorse');
            B.HuntRangeInCar = hunterNumber('rangeInCar');
            B.HuntRangeInPlane = hunterNumber('rangeInPlane');
            B.HuntRangeInWatchtower = hunterNumber('rangeInWatchtower');
            B.HuntRangeInTent = hunterNumber('rangeInTent');
            B.HunterSpeedInHorse = hunterNumber('speedInHorse');
            B.HunterSpeedInCar = hunterNumber('speedInCar');
            B.HunterSpeedInPlane = hunterNumber('speedInPlane');
            B.AimTime = hunterNumber('aimTime');
            B.WatchtowerAimTime = hunterNumber('vehicleAimTime');
            B.TentAimTime = hunterNumber('vehicleAimTime');
            B.HorseAimTime = hunterNumber('vehicleAimTime');
            B.CarAimTime = hunterNumber('vehicleAimTime');
            B.PlaneAimTime = hunterNumber('vehicleAimTime');
            B.HunterSuccessRate = function (id) { return grounds.hunter(id).successRate; };
            B.AimAnimation = function (weaponId) { return grounds.weapon(weaponId).aim; };
            B.ShotAnimation = function (weaponId) { return grounds.weapon(weaponId).shot; };
            B.ShotEffect = function (weaponId) { return grounds.weapon(weaponId).effect; };

            // Reports.
            B.AddAnimalProfitAction = function (report) { handlers.profit(report); };
            B.TagAnimalKilled = function (ground, id, uid) { handlers.killed(ground, id, uid); };
            B.NotifyAnimalDisappeared = function (ground, id, uid) { handlers.disappeared(ground, id, uid); };
            B.TsScriptAction = function (name, task) { handlers.scriptStep(name, task); };
            B.GetClickedMeatCount = function (unused) { return handlers.clickedMeat(); };
            B.SetClickedMeatCount = function (count) { return handlers.setClickedMeat(count); };

            // Display requests of this road: nothing more than the world shows itself.
            B.ShowSmoke = function (position) { };
            B.LockAnimalAction = function (anchor, animal) { };
            B.BloodProgressAction = function (operation, anchor, max, current) { };
            B.CustomStrUiAction = function (text, colour, outline, anchor) { };
        };
    },

    // The world as the hunts use it: actors made from their templates, their components, the point database
    // and the ground's entry for hunters, and the coin pop-ups over income.
    'game/world': function (module, exports) {
        var E = Host.Engine;
        var M = Host.Marrowick;
        var Actors = M.ActorObjects;
        var COIN_COLOUR = new E.Color(1, 0.86, 0.25, 1);

        // A new actor from its template, standing at the position.
        exports.spawn = function (template, position) {
            return Actors.InstantiateAt(template, position, E.Quaternion.Identity, null);
        };
        exports.animalOf = function (obj) { return Actors.GetAnimal(obj); };
        exports.hunterOf = function (obj) { return Actors.GetHunter(obj); };
        exports.destroy = function (obj) { if (obj) E.EngineObject.Destroy(obj); };

        // Hunters come onto a ground at the middle of its west edge.
        exports.entry = function (ground) { return new E.Vector3(200 * ground + 1, 0, 12 + 2 * ground); };

        // A vehicle from its template under a given name, at the position (its tree finds it by that name).
        exports.spawnNamed = function (template, position, name) {
            var obj = exports.spawn(template, position);
            if (obj) obj.Name = name;
            return obj;
        };

        // A helicopter rig under its pad node (where its tree finds it); one a pad, kept from flight to flight.
        exports.helicopterOn = function (template, padPath) {
            var pad = E.SceneObject.Find(padPath);
            if (!pad) return null;
            var rig = Actors.InstantiateAt(template, pad.Transform.Position, E.Quaternion.Identity, pad.Transform);
            if (rig) rig.Name = 'Helicopter';
            return rig;
        };

        // An actor onto a seat (a scene object or a node), and off it again onto the ground beside a vehicle.
        exports.seat = function (actor, seat) { Actors.Seat(actor, seat); };
        exports.unseatBeside = function (actor, vehicle) {
            var p = vehicle ? vehicle.Transform.Position : actor.Transform.Position;
            Actors.Unseat(actor, new E.Vector3(p.x + 1.8, 0, p.z));
        };

        exports.coins = function (position, amount) {
            var text = '+' + Math.round(amount);
            Host.MyCommon.FloatingText.Show(new E.Vector3(position.x, position.y + 2.2, position.z), text, COIN_COLOUR);
        };
    },

    // The hunts: loads the hunting grounds, places an animal and a hunter on a ground, starts both behaviours,
    // turns every income report into money and, when both behaviours have finished, starts the next hunt.
    'game/hunt': function (module, exports, require) {
        var log = require('./log');
        var format = require('./format');
        var player = require('./player');
        var grounds = require('./grounds');
        var bridge = require('./bridge');
        var world = require('./world');
        var M = Host.Marrowick;
        var SceneLoader = Host.MyCommon.SceneLoader;
        var AssetUtility = Host.MyCommon.AssetUtility;
        var ANIMAL_ID = 101;
        var HUNTER_ID = 201;
        var WEAPON_ID = 1;
        var PAUSE_BETWEEN_HUNTS = 1.5;
        var SPECIAL_ARRIVAL = 30;
        var BehaviourStatus = Host.BehaviourTrees.BehaviourStatus;

        exports.SCENE = AssetUtility.GetSceneAsset('HuntGrounds');

        var state = { hunts: 0, completed: 0, clickedMeat: 0, nextAnimalUid: 1000, nextHunterUid: 2000, byUid: {}, counts: {}, helicopters: {} };
        exports.state = state;

        // Who may choose a ground's next hunt instead of the plan: functions of the ground answering a hunt or nothing.
        exports.plans = [];

        function planOf(ground) {
            for (var i = 0; i < exports.plans.length; i++) {
                var chosen = exports.plans[i](ground);
                if (chosen) return chosen;
            }
            return grounds.plan[ground].hunts[0];
        }

        function onProfit(report) {
            var hunt = state.byUid[report.AnimalUid];
            var share = report.ProfitPercent;
            if (hunt) hunt.share += share;
            var amount = share * grounds.animal(report.AttributeId).value;
            player.earn(amount);
            world.coins(report.Position, amount);
            log.info('income: ground ' + report.HuntGroundId + ' uid ' + report.AnimalUid + ' reason ' + report.DeathReason +
                ' share ' + format.share(share) + ' total ' + format.share(hunt ? hunt.share : share));
        }

        function onKilled(ground, id, uid) { log.info('kill: ground ' + ground + ' id ' + id + ' uid ' + uid); }

        function onDisappeared(ground, id, uid) { log.info('disappeared: uid ' + uid); }

        exports.start = function () {
            bridge.install({
                profit: onProfit,
                killed: onKilled,
                disappeared: onDisappeared,
                clickedMeat: function () { return state.clickedMeat; },
                setClickedMeat: function (count) { state.clickedMeat = count; return count; },
                scriptStep: onScriptStep,
            });
            require('./guide').install(exports, onKilled);
            SceneLoader.LoadScene(exports.SCENE, function () {
                startHunt(0, 0);
                // The customers of the posts, vehicles and helicopter arrive once the day is under way.
                var specials = grounds.specialHunts();
                for (var i = 0; i < specials.length; i++) {
                    (function (s) { setTimeout(function () { arrive(s); }, SPECIAL_ARRIVAL * 1000); })(specials[i]);
                }
            }, null, function (scene, message) { log.error('the hunting grounds did not load: ' + message); });
        };

        // A special customer's first arrival; the tutorial keeps its ground to itself, so one of that ground comes after it.
        function arrive(special) {
            var guide = require('./guide');
            if (guide.state.active && special.ground === guide.GROUND) {
                setTimeout(function () { arrive(special); }, 1000);
                return;
            }
            startHunt(special.ground, special.index);
        }

        // The steps of the trees that the scripts take: seating the hunter on its vehicle and setting it down again.
        var scriptSteps = {
            SeatHunter: function (task) {
                var seat = task.GetVariable('Seat') || task.GetVariable('Sit');
                world.seat(task.Behavior.Info.player, seat);
            },
            UnseatHunter: function (task) {
                world.unseatBeside(task.Behavior.Info.player, task.GetVariable('Vehicle') || task.GetVariable('Plane'));
            },
        };

        function onScriptStep(name, task) {
            var step = scriptSteps[name];
            if (!step) {
                log.error('no script step ' + name);
                task.Status = BehaviourStatus.Failure;
                return;
            }
            step(task);
            task.Status = BehaviourStatus.Success;
        }

        // A hunt of the plan: its animal and its hunter, with the hunter's vehicle or helicopter when it has one.
        // The foot hunt numbers its animals from 1001 and hunters from 2001; a special hunt numbers them by ground
        // and hunt, so that each kind's numbers stay its own.
        function startHunt(ground, index) {
            // The first hunt of a ground may be chosen by another module (the tutorial's, say).
            var plan = index === 0 ? planOf(ground) : grounds.plan[ground].hunts[index];
            var rank = grounds.plan[ground].rank;
            var animalInfo = grounds.animal(ANIMAL_ID);
            var hunterInfo = grounds.hunter(HUNTER_ID);
            var key = ground + ':' + index;
            var count = state.counts[key] = (state.counts[key] || 0) + 1;
            var foot = !plan.animalAt;
            var uid = foot ? ++state.nextAnimalUid : 10000 + 1000 * ground + 100 * index + count;
            var hunt = { ground: ground, index: index, plan: plan, foot: foot, uid: uid, hunterUid: foot ? ++state.nextHunterUid : specialHunterUid(ground, index),
                share: 0, animalDone: false, hunterDone: false };

            // The hunter comes in at the ground's edge; the foot hunt's animal grazes well out of its range, so it
            // walks in first; a special hunt's animal grazes where that hunt is.
            var entry = world.entry(ground);
            var hunter = spawnHunter(hunt);
            var finder = hunter ? hunter.Finder : null;
            if (!finder) {
                log.error('no hunter or no point database on ground ' + ground + '; no hunt starts');
                world.destroy(hunt.hunterObj);
                return;
            }

            finder.SetHgRank(ground, rank);
            var animalPos = foot
                ? finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.AnimalType, entry, 40, hunterInfo.huntRange + 2)
                : finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.AnimalType, new Host.Engine.Vector3(plan.animalAt[0], plan.animalAt[1], plan.animalAt[2]), plan.spread, 0);
            var animal = world.animalOf(world.spawn(animalInfo.template, animalPos));
            if (!animal) {
                log.error('no animal from ' + animalInfo.template + '; no hunt starts');
                world.destroy(hunt.hunterObj);
                return;
            }

            if (plan.helicopter && !state.helicopters[plan.helicopter.pad]) state.helicopters[plan.helicopter.pad] = world.helicopterOn(plan.helicopter.template, plan.helicopter.pad);
            animal.Uid = hunt.uid;
            animal.stars = 1;
            // Its first search walk takes a foot hunter near the animal.
            if (foot) hunter.preferPos = finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.HumanType, animalPos, hunterInfo.huntRange - 2, 5);
            state.byUid[hunt.uid] = hunt;
            state.hunts++;
            log.info('hunt: start ground ' + ground + ' animal ' + hunt.uid + ' hunter ' + hunt.hunterUid + (foot ? '' : ' ' + plan.kind));
            if (plan.onStart) plan.onStart(hunt, animal, hunter);

            var a = new M.BehaviorInfo();
            a.player = animal;
            a.HuntGroundId = ground;
            a.AttributeId = ANIMAL_ID;
            a.EHGType = M.EHGType.Animals;
            M.BTManager.Instance.StartBehavior(plan.animalType, plan.animalTree, a, function () { done(hunt, 'animal'); });
            startHunter(hunt, hunter);
        }

        function specialHunterUid(ground, index) {
            var key = 'hunter ' + ground + ':' + index;
            state.counts[key] = (state.counts[key] || 0) + 1;
            return 20000 + 1000 * ground + 100 * index + state.counts[key];
        }

        // The hunt's hunter at the ground's edge, with its vehicle when the hunt has one.
        function spawnHunter(hunt) {
            var entry = world.entry(hunt.ground);
            hunt.hunterObj = world.spawn(grounds.hunter(HUNTER_ID).template, entry);
            var vehicle = hunt.plan.vehicle;
            if (vehicle) hunt.vehicleObj = world.spawnNamed(vehicle.template, entry, vehicle.name);
            return world.hunterOf(hunt.hunterObj);
        }

        function startHunter(hunt, hunter) {
            hunter.HuntEndTotalMinute = 1e9;
            hunter.enterHuntGoundTime = Host.Engine.Time.GameTime;
            var h = new M.BehaviorInfo();
            h.player = hunter;
            h.HuntGroundId = hunt.ground;
            h.AttributeId = HUNTER_ID;
            h.WeaponId = WEAPON_ID;
            h.EHGType = M.EHGType.Customers;
            h.EHuntType = hunt.plan.huntType;
            M.BTManager.Instance.StartBehavior(hunt.plan.hunterType, hunt.plan.hunterTree, h, function () { done(hunt, 'hunter'); });
        }

        // Another hunter of a special hunt comes for the animal that got away from the last one.
        function nextHunter(hunt) {
            hunt.hunterDone = false;
            hunt.hunterUid = specialHunterUid(hunt.ground, hunt.index);
            var hunter = spawnHunter(hunt);
            if (!hunter) {
                log.error('no hunter on ground ' + hunt.ground + '; the animal ' + hunt.uid + ' stays unhunted');
                return;
            }

            log.info('hunt: hunter ' + hunt.hunterUid + ' comes for animal ' + hunt.uid + ' on ground ' + hunt.ground + ' ' + hunt.plan.kind);
            startHunter(hunt, hunter);
        }

        function done(hunt, who) {
            if (who === 'animal') hunt.animalDone = true;
            else hunt.hunterDone = true;
            if (who === 'hunter' && !hunt.animalDone && !hunt.foot) {
                // A hunter of a post, a vehicle or the helicopter leaves when its time or its ride is over, shot or no shot.
                log.info('hunt: animal ' + hunt.uid + ' got away from hunter ' + hunt.hunterUid);
                world.destroy(hunt.hunterObj);
                world.destroy(hunt.vehicleObj);
                setTimeout(function () { nextHunter(hunt); }, PAUSE_BETWEEN_HUNTS * 1000);
                return;
            }

            if (!hunt.animalDone || !hunt.hunterDone) return;
            state.completed++;
            log.info('hunt complete: ground ' + hunt.ground + ' uid ' + hunt.uid + ' share ' + format.share(hunt.share));
            delete state.byUid[hunt.uid];
            // The hunter goes home (with its vehicle); after a pause the next pair arrives.
            world.destroy(hunt.hunterObj);
            world.destroy(hunt.vehicleObj);
            setTimeout(function () { startHunt(hunt.ground, hunt.index); }, PAUSE_BETWEEN_HUNTS * 1000);
        }
    },

    // The tutorial of a fresh save: its first hunt, on ground 0, is the guide hunt. The guide trees report their
    // steps here and wait while a step is paused; a step that shows a dialog stays paused until the player taps it,
    // or goes on by itself after TAP_WAIT seconds. The first carcass comes in three pieces and the hunter stops after
    // the first one until this module sees it collected and lifts the block. The last step saves the tutorial as done,
    // and a save that has it done shows no tutorial again.
    'game/guide': function (module, exports, require) {
        var log = require('./log');
        var M = Host.Marrowick;
        var V = Host.Vx;
        var B = M.TSBridge;
        var T = M.EHuntType;
        var VxPrefs = Host.MyCommon.VxPrefs;
        var Actors = M.ActorObjects;
        var DONE_KEY = 'GuideHuntGroundDone';
        var TAP_WAIT = 10;
        var GROUND = 0;
        var SPEAKER = 'Ranger';

        exports.DONE_KEY = DONE_KEY;
        exports.TAP_WAIT = TAP_WAIT;
        exports.GROUND = GROUND;

        var GUIDES = { 1: 'HuntGround', 2: 'Tool', 3: 'Store', 4: 'GetAnimal' };
        var STEPS = {
            1: ['None', 'Creat', 'LookAround', 'ShowFindCircle', 'StartFollowAnimal', 'EndFollowAnimal', 'StartFollowHunter', 'StartEat', 'FindAnimal', 'Shot', 'ShowLaughCircle'],
            2: ['None', 'Creat', 'Hide', 'ShowFruitCircle', 'Dead'],
            4: ['None', 'Creat', 'HideInBush', '', 'Dead', 'StartFollowCustomer1', 'Collect'],
        };

        // What the hunting-ground tutorial does at its steps: a dialog that holds the step (and the object it
        // highlights), or an action.
        var HG_STEPS = {
            Creat: { dialog: 'This is your hunter. He walks the ground until he sees an animal.', target: 'hunter' },
            FindAnimal: { dialog: 'He has found a deer! Watch him aim and shoot.', target: 'animal' },
            Shot: { action: function () { tagKill(); } },
            EndFollowAnimal: { action: function () { countMeat(); } },
            ShowLaughCircle: { action: function () { finish(); } },
        };

        var state = { active: false, started: false, clickedAtStart: 0, done: false, reached: {}, paused: {}, hunt: null, animal: null, hunter: null, onKilled: null };
        exports.state = state;

        function stepName(guide, step) { return (GUIDES[guide] || String(guide)) + '.' + ((STEPS[guide] || [])[step] || String(step)); }

        function overlay() { return V.GuideObjectManager.GetInstance(); }

        // The guide callbacks of the world's script bridge; they answer for every guide tree, tutorial or not.
        function installCallbacks() {
            B.GuidePauseAction = function (index) { return !!state.paused[index]; };
            B.GuideStateAction = function (guide, step, index) { onStep(guide, step, index); };
            B.GetGuideStateFunc = function (guide, step, index) { return !!state.reached[guide + ':' + step]; };
            B.GetGuideStatePauseFunc = function (guide, step, index) { return !!state.paused[index] && state.paused[index].key === guide + ':' + step; };
            B.CancleGuideStatePauesAction = function (guide, step, index) { goOn(index, 'cancelled'); };
        }

        function onStep(guide, step, index) {
            var key = guide + ':' + step;
            state.reached[key] = true;
            log.info('guide: step ' + stepName(guide, step) + ' index ' + index);
            var what = guide === 1 ? HG_STEPS[(STEPS[1] || [])[step]] : null;
            if (!what) return;
            if (what.action) what.action();
            if (what.dialog) hold(index, key, what.dialog, what.target === 'animal' ? state.animal : state.hunter);
        }

        // Pauses the step behind a dialog over the highlighted actor; a tap, or the wait running out, lets it go on.
        function hold(index, key, text, actor) {
            var pause = { key: key };
            state.paused[index] = pause;
            var dialogObj = Actors.Instantiate('GuideHintDialog');
            var dialog = V.GuideDialogs.Of(dialogObj);
            if (dialog) {
                dialog.SetUp(text, 'null', SPEAKER, false);
                dialog.SetClickAction(function () { goOn(index, 'tapped'); });
            }
            var target = actor ? Actors.PathOf(Actors.ObjectOf(actor)) : '';
            overlay().ShowHints(target, dialogObj);
            overlay().Show();
            setTimeout(function () { if (state.paused[index] === pause) goOn(index, 'no tap in ' + TAP_WAIT + ' s'); }, TAP_WAIT * 1000);
        }

        function goOn(index, why) {
            var pause = state.paused[index];
            if (!pause) return;
            delete state.paused[index];
            var parts = pause.key.split(':');
            log.info('guide: step ' + stepName(+parts[0], +parts[1]) + ' goes on (' + why + ')');
            overlay().ClearHints();
            overlay().Hide();
        }

        // The tutorial's death display reports no kill: the scripts tag it themselves at the shot.
        function tagKill() {
            var a = state.animal;
            if (a && state.onKilled) state.onKilled(a.HuntGroundId, a.Id, a.Uid);
        }

        function countMeat() {
            var a = state.animal;
            var pieces = a && a.meatObjs ? a.meatObjs.length : 0;
            log.info('tutorial meat: ' + pieces + ' pieces');
        }

        function finish() {
            if (state.done) return;
            state.done = true;
            state.active = false;
            B.blockAfterCollectedFirstMeat = false;
            VxPrefs.SaveInt(DONE_KEY, 1);
            log.info('guide: tutorial done');
        }

        // Each frame while the block holds: the first piece collected, by the hunter or by the player's tap, lifts it.
        function watch() {
            if (!B.blockAfterCollectedFirstMeat) return;
            var by = B.collectedFirstMeat ? 'the hunter' : B.clickedMeatCount > state.clickedAtStart ? 'the player' : null;
            if (!by) return;
            B.blockAfterCollectedFirstMeat = false;
            log.info('guide: first meat collected by ' + by + ', the block is lifted');
        }

        // The plan of the guide hunt; the hunt module asks for it before each hunt.
        function planFor(ground) {
            if (!state.active || state.started || ground !== GROUND) return null;
            state.started = true;
            return {
                kind: 'guide', animalType: 'Animal', animalTree: 'GuideAnimal', hunterType: 'Customer', hunterTree: 'GuideHunter',
                huntType: T.GuideHuntGround,
                onStart: function (hunt, animal, hunter) { state.hunt = hunt; state.animal = animal; state.hunter = hunter; },
            };
        }

        // Installs the callbacks; on a save without the tutorial done, starts it: the block, the overlay, and the
        // guide hunt as the first hunt of ground 0. `onKilled` tags the kill the tutorial display does not report.
        exports.install = function (hunt, onKilled) {
            installCallbacks();
            state.onKilled = onKilled;
            if (VxPrefs.GetInt(DONE_KEY, 0) !== 0) return;
            state.active = true;
            B.blockAfterCollectedFirstMeat = true;
            B.collectedFirstMeat = false;
            state.clickedAtStart = B.clickedMeatCount;
            var canvas = Actors.LoadTemplate('GuideCanvas');
            if (canvas) overlay().Init(canvas);
            hunt.plans.push(planFor);
            Host.MyCommon.ApplicationEvent.AddListener_OnUpdate(watch);
            log.info('guide: the tutorial starts');
        };
    },

    // The main screen: the localized main form, opened through the form loader, with the money label at the top
    // right of its front panel. The form arrives in a later frame; until then the screen has no form and no label.
    'game/screen': function (module, exports, require) {
        var GameEntry = Host.MyCommon.GameEntry;
        var AssetUtility = Host.MyCommon.AssetUtility;
        var LocalizationRead = Host.MyCommon.LocalizationRead;
        var UIBuilder = Host.MyCommon.UIBuilder;
        var player = require('./player');
        var SENDER = 'game/screen';

        exports.FORM = AssetUtility.GetUIFormAsset('MainForm');
        exports.GROUP = 'Default';

        function moneyText(value) { return LocalizationRead.GetText('Hunt.Money') + ': ' + value; }

        exports.open = function () {
            var screen = { form: null, money: null };
            GameEntry.UIFormLoader.OpenUIForm(exports.FORM, exports.GROUP, false, SENDER, function (form) {
                screen.form = form;
                var panel = form.Transform.Find('FrontPanel').SceneObject;
                screen.money = UIBuilder.CreateText(panel, 'Money', moneyText(player.money.Value), 32, 0.84, 0.94, 360, 56);
                screen.money.Alignment = Host.Engine.UI.TextAnchor.MiddleRight;
                player.money.AddObserver(function (value) { screen.money.Content = moneyText(value); });
            });
            return screen;
        };
    },

    'game/main': function (module, exports, require) {
        var log = require('./log');
        var player = require('./player');
        var screen = require('./screen');
        var hunt = require('./hunt');
        var ApplicationEvent = Host.MyCommon.ApplicationEvent;

        var info = Host.MyCommon.GameEntry.BuiltinData.BuildInfo;
        var startMoney = player.money.Value;
        log.info('start: version ' + (info ? info.GameVersion : '?') + ', play ' + player.countPlay() + ', money ' + startMoney);

        exports.screen = screen.open();
        exports.player = player;
        exports.hunt = hunt;
        hunt.start();

        ApplicationEvent.AddListener_OnApplicationFocus(function (focus) { log.info(focus ? 'focus gained' : 'focus lost'); });
        ApplicationEvent.AddListener_OnDisposeTsEnv(function () {
            log.info('stop: money ' + player.money.Value + ', gained ' + (player.money.Value - startMoney) + ' in ' + hunt.state.completed + ' hunts');
        });
    },
};

var loaded = {};

function resolve(id, fromDir) {
    var parts = (id.indexOf('./') === 0 || id.indexOf('../') === 0) && fromDir ? (fromDir + '/' + id).split('/') : id.split('/');
    var out = [];
    for (var i = 0; i < parts.length; i++) {
        if (parts[i] === '' || parts[i] === '.') continue;
        if (parts[i] === '..') out.pop();
        else out.push(parts[i]);
    }
    var path = out.join('/').replace(/\.js$/, '');
    if (!Object.prototype.hasOwnProperty.call(modules, path)) throw new Error("The bundle has no module '" + id + "'");
    return path;
}

function load(path) {
    if (loaded[path]) return loaded[path].exports;
    var mod = { id: path, exports: {} };
    loaded[path] = mod;
    var dir = path.lastIndexOf('/') < 0 ? '' : path.substring(0, path.lastIndexOf('/'));
    modules[path].call(mod.exports, mod, mod.exports, function (id) { return load(resolve(id, dir)); });
    return mod.exports;
}

module.exports = load('game/main');
